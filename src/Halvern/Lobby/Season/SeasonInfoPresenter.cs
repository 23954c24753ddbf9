using Halvern.StaticData.Data;
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The first-season popup for a season league, with the season's countdown.</summary>
public sealed class SeasonInfoPresenter : Presenter<PopupSeasonInfo>
{
    private readonly ulong leagueId;
    private readonly DateTime endSeason;

    public SeasonInfoPresenter(IViewManager viewManager, ulong leagueId, ulong endSeasonMilliseconds)
        : base(viewManager)
    {
        this.leagueId = leagueId;
        endSeason = UIConfiguration.Epoch.AddMilliseconds(endSeasonMilliseconds);
    }

    protected override void Setup()
    {
        view!.Title = "Seasons";
        view.Message = "Reach the top leagues and climb the divisions before the season ends.";
        if (StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId) is { } league)
        {
            view.LeagueNameId = league.sceneAssetId + "_name";
        }
        view.SeasonEnd = endSeason;
    }
}
