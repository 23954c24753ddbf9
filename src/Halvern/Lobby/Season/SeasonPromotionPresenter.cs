using Halvern.StaticData.Data;
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The popup of a promotion into a season league and its division, with the season's countdown.</summary>
public sealed class SeasonPromotionPresenter : Presenter<PopupSeasonPromotion>
{
    private readonly ulong leagueId;
    private readonly DateTime seasonEnd;

    public SeasonPromotionPresenter(IViewManager viewManager, ulong leagueId, ulong seasonEndMilliseconds)
        : base(viewManager)
    {
        this.leagueId = leagueId;
        seasonEnd = UIConfiguration.Epoch.AddMilliseconds(seasonEndMilliseconds);
    }

    protected override void Setup()
    {
        view!.Title = Halvern.Windows.WindowParts.Gui("season_promoted_title").Text;
        view.Message = string.Empty;
        if (StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId) is { } league)
        {
            view.LeagueNameId = league.sceneAssetId + "_name";
            view.DivisionNameId = league.sceneAssetId + "_division";
        }
        view.SeasonEnd = seasonEnd;
    }
}
