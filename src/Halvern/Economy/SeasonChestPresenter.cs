using Halvern.Content;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The popup of a league's season-end chest: what it may hold, under the league's division name. Information only:
/// the chest is granted by the season's end, not from here.
/// </summary>
public sealed class SeasonChestPresenter : ChestPresenter<PopupChestInfo>
{
    private readonly ulong leagueId;
    private AssetMap? leaguesMap;

    public SeasonChestPresenter(IViewManager viewManager, ulong leagueId)
        : base(viewManager)
    {
        this.leagueId = leagueId;
        AddDependantOperation(ContentInstancier.GetAssetMap("leagues", map => leaguesMap = map as AssetMap));
    }

    public ulong LeagueId => leagueId;

    protected override void Setup()
    {
        base.Setup();
        var window = view!;
        window.ChestType = PopupChestInfo.EChestType.season;
        if (StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(leagueId) is not { } season)
        {
            return;
        }
        var match = StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId);
        window.ChestAssetId = StaticData.StaticData.GetEntityComponent<GItem>(season.endReward)?.assetId ?? string.Empty;
        SetChestData(StaticData.StaticData.GetEntity(season.endReward));
        if (match is not null && leaguesMap?.GetItemConfig(match.sceneAssetId + "_division") is { } division)
        {
            window.LeagueNameId = division.NameLocId;
        }
    }
}
