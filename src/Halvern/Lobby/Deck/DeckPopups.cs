using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The popups the deck page opens: a card's information, the hero selection and the training match's choice.</summary>
internal sealed class DeckPopups : IDisposable
{
    public PresenterSlot<CardInfoPresenter> CardInfo { get; } = new();

    public PresenterSlot<HeroSelectionPresenter> HeroSelection { get; } = new();

    public PresenterSlot<TrainingPresenter> Training { get; } = new();

    public void Dispose()
    {
        CardInfo.Dispose();
        Training.Dispose();
        HeroSelection.Dispose();
    }
}
