using System.Numerics;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>
/// Opens the season-end chest in the chest window, jumping from where the season popup showed it; the library grants
/// its content when the window opens. A refused grant closes the window; a card the player did not own before is
/// revealed on its flip.
/// </summary>
public sealed class SeasonChestOpenPresenter : ChestTablePresenter
{
    private readonly IRewardManager rewardManager;
    private readonly string chestAssetId;
    private Vector2 srcPos;
    private bool requested;

    public SeasonChestOpenPresenter(IViewManager viewManager, IRewardManager rewardManager, ICardManager cardManager, string chestAssetId)
        : base(viewManager, cardManager, waitForPreload: false)
    {
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.chestAssetId = chestAssetId ?? string.Empty;
    }

    /// <summary>The screen point the chest flies from.</summary>
    public Vector2 Source => srcPos;

    public void SetSource(Vector2 screenPoint)
    {
        srcPos = screenPoint;
        if (view is not null)
        {
            view.SourcePos = new Vector3(screenPoint, 0f);
        }
    }

    protected override void Setup()
    {
        view!.SourcePos = new Vector3(srcPos, 0f);
        view.ChestAssetId = chestAssetId;
        TakeCardsData();
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.SourcePos = new Vector3(srcPos, 0f);
        if (requested)
        {
            return;
        }
        requested = true;
        rewardManager.OpenSeasonReward(OnReward);
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        preload.DisposeOperation();
    }

    private void OnReward(RewardResult? result)
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (result is not { chests.Length: > 0 })
        {
            Stop();
            return;
        }
        view.RewardItems = UIRewardItem.FromMetaRewards(result.chests[0].items, cardManager.GetCardsData());
    }
}
