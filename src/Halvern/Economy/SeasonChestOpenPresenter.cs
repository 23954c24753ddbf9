using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>Opens the season reward chest, from the point it flies from. Until the economy's own popup arrives, a plain notice naming it.</summary>
public sealed class SeasonChestOpenPresenter : NoticePresenter
{
    public SeasonChestOpenPresenter(IViewManager viewManager, IRewardManager rewardManager, ICardManager cardManager, string chestAssetId)
        : base(viewManager, "Season reward", chestAssetId)
    {
        _ = cardManager;
        this.rewardManager = rewardManager;
    }

    private readonly IRewardManager rewardManager;
    private bool claimed;

    /// <summary>Opening the season chest claims the reward, which takes the season mail off the list (shown once).</summary>
    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (!claimed)
        {
            claimed = true;
            rewardManager.OpenSeasonReward(_ => { });
        }
    }

    /// <summary>The screen point the chest flies from.</summary>
    public System.Numerics.Vector2 Source { get; private set; }

    public void SetSource(System.Numerics.Vector2 screenPoint)
    {
        Source = screenPoint;
    }
}
