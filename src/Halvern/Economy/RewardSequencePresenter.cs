using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Reveals a granted result in its fixed order: the loose items one by one and their overview, then each chest in its
/// own opening popup, then each hero card in the new-hero popup; the presenter ends after the last of them.
/// </summary>
public sealed class RewardSequencePresenter : BlurPresenter<PopupRewardSequence>
{
    private readonly RewardResult result;
    private readonly RewardReveal reveal;

    public RewardSequencePresenter(IViewManager viewManager, ICardManager cardManager, RewardResult result)
        : base(viewManager)
    {
        this.result = result ?? throw new ArgumentNullException(nameof(result));
        ArgumentNullException.ThrowIfNull(cardManager);
        reveal = new RewardReveal(viewManager, cardManager);
        // The chest window is loaded before the sequence opens, so the first chest follows without a wait.
        AddDependantOperation(viewManager.RequestView<PopupChestOpen>());
    }

    /// <summary>The chest popup on show, or null.</summary>
    public ChestRewardOpenPresenter? ChestPresenter => reveal.ChestPresenter;

    /// <summary>The hero popup on show, or null.</summary>
    public NewHeroPresenter? HeroPresenter => reveal.HeroPresenter;

    /// <summary>Asset ids of the result's hero cards, in order.</summary>
    public IReadOnlyList<string> Heroes => reveal.Heroes;

    protected override void Setup() => reveal.Begin(view!, result, () => IsPresenting, Stop);

    protected override void OnDisposing()
    {
        base.OnDisposing();
        reveal.Dispose();
    }
}
