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
        view!.Title = Halvern.Windows.WindowParts.Gui("seasons_title").Text;
        view.Message = Halvern.Windows.WindowParts.Gui("seasons_message").Text;
        if (StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId) is { } league)
        {
            view.LeagueNameId = league.sceneAssetId + "_name";
        }
        view.SeasonEnd = endSeason;
    }
}
