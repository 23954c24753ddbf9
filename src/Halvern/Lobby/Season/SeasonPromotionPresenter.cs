/*
 * Fills the popup for a promotion into a season league. The constructor turns the end time into a
 * date and requests the league map; Setup passes that map to SeasonLeagueEntries, which sets the
 * league's name and the pictures and returns the entries. The division's name is set here.
 */
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The popup of a promotion into a season league and its division, with the season's countdown.</summary>
public sealed class SeasonPromotionPresenter : BlurPresenter<PopupSeasonPromotion>
{
    private readonly ulong leagueId;
    private readonly DateTime seasonEnd;
    private AssetMap? leaguesMap;

    public SeasonPromotionPresenter(IViewManager viewManager, ulong leagueId, ulong seasonEndMilliseconds)
        : base(viewManager)
    {
        this.leagueId = leagueId;
        seasonEnd = UIConfiguration.Epoch.AddMilliseconds(seasonEndMilliseconds);
        AddDependantOperation(Halvern.Content.ContentInstancier.GetAssetMap("leagues", map => leaguesMap = map as AssetMap));
    }

    protected override void Setup()
    {
        view!.Title = Halvern.Windows.WindowParts.Gui("season_promoted_title").Text;
        view.Message = string.Empty;
        // The division is null when the map, the league or its "_division" entry is missing; the
        // name line then stays as it was.
        if (SeasonLeagueEntries.Show(view, leaguesMap, leagueId).Division is { } division)
        {
            view.DivisionNameId = division.NameLocId;
        }
        view.SeasonEnd = seasonEnd;
    }
}
