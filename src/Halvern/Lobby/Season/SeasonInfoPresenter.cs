/*
 * Fills the season introduction with its texts, the league's name and pictures, and the end date.
 * The constructor requests the league map, whose callback stores it for Setup to use; the popup
 * then runs the countdown itself.
 */
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The first-season popup for a season league, with the season's countdown.</summary>
public sealed class SeasonInfoPresenter : Presenter<PopupSeasonInfo>
{
    private readonly ulong leagueId;
    private readonly DateTime endSeason;
    private AssetMap? leaguesMap;

    public SeasonInfoPresenter(IViewManager viewManager, ulong leagueId, ulong endSeasonMilliseconds)
        : base(viewManager)
    {
        this.leagueId = leagueId;
        // The end arrives as milliseconds counted from Epoch: 86400000 is one day after it.
        endSeason = UIConfiguration.Epoch.AddMilliseconds(endSeasonMilliseconds);
        AddDependantOperation(Halvern.Content.ContentInstancier.GetAssetMap("leagues", map => leaguesMap = map as AssetMap));
    }

    protected override void Setup()
    {
        view!.Title = Halvern.Windows.WindowParts.Gui("seasons_title").Text;
        view.Message = Halvern.Windows.WindowParts.Gui("seasons_message").Text;
        // With a null map this changes nothing on the view, so the popup still gets its texts and
        // countdown.
        SeasonLeagueEntries.Show(view, leaguesMap, leagueId);
        view.SeasonEnd = endSeason;
    }
}
