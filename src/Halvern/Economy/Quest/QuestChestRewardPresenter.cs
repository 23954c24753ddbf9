/*
 * Fills the chest information popup for one chest, which Setup looks up by the static id given to
 * the constructor.
 */
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>What a quest's reward chest may hold, in the chest information popup without an arena line.</summary>
public sealed class QuestChestRewardPresenter : ChestPresenter<PopupChestInfo>
{
    private readonly ulong chestStaticId;

    public QuestChestRewardPresenter(IViewManager viewManager, ulong staticId)
        : base(viewManager) => chestStaticId = staticId;

    public ulong ChestId => chestStaticId;

    protected override void Setup()
    {
        base.Setup();
        var window = view!;
        window.ChestType = PopupChestInfo.EChestType.season;
        // An id without a GItem entry gives an empty asset id here instead of an exception; the
        // entity itself is looked up separately below.
        window.ChestAssetId = StaticData.StaticData.GetEntityComponent<GItem>(chestStaticId)?.assetId ?? string.Empty;
        SetChestData(StaticData.StaticData.GetEntity(chestStaticId));
        window.LeagueNameId = string.Empty;
    }
}
