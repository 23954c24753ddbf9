using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupCardUpgrade"/> alone: the first card of the sample player's collection, its upgrade confirmed at once.</summary>
public sealed class PopupCardUpgradeTestPresenter(SampleData data) : FakePresenter<PopupCardUpgrade>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        var card = SampleCards.First(data, hero: false);
        if (card is null)
        {
            return;
        }
        view.CardData = card;
        view.UpdatedStats = SampleCards.Stats(card.staticId);
        view.CardUpdated = true;
    }
}
