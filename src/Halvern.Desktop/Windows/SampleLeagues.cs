using Halvern.StaticData.Data;
using Halvern.UI.Presenter;
using Halvern.UI.Season;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;
using Row = Halvern.Windows.PopupLeagueInfo.UILeagueData;

namespace Halvern.Desktop.Windows;

/// <summary>The ladder rows of the game data for the league windows shown alone, in ascending order of medals.</summary>
public static class SampleLeagues
{
    public static Row[] Rows(SampleData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.LogInSamplePlayer();
        if (Registry.Leagues.Count == 0)
        {
            Registry.Init();
        }
        return Rows();
    }

    /// <summary>The rows of the leagues the static data holds now.</summary>
    public static Row[] Rows()
    {
        var rows = new List<Row>();
        foreach (var id in Registry.Leagues.OrderBy(Registry.GetMedalForLeague))
        {
            var asset = Registry.GetEntityComponent<GMatchLeague>(id)?.sceneAssetId ?? string.Empty;
            var cards = Registry.GetLeagueCards(id).Select(c => (id: c, card: Registry.GetEntityComponent<GCard>(c))).Where(c => c.card is not null).ToList();
            var isSeason = Registry.GetEntityComponent<GMatchSeasonLeague>(id) is not null;
            var division = new Row.UIDivision { id = id, medals = Registry.GetMedalForLeague(id) };
            if (isSeason && rows.Count > 0 && rows[^1].isSeason && rows[^1].leagueLocId == asset + "_name")
            {
                rows[^1].divisions = [.. rows[^1].divisions, division];
                continue;
            }
            rows.Add(new Row
            {
                id = id,
                leagueLocId = asset + "_name",
                medals = Registry.GetMedalForLeague(id),
                isTutorial = Registry.IsTutorialLeague(id),
                isSeason = isSeason,
                divisions = isSeason ? [division] : [],
                cards = cards.Where(c => c.card!.rarity != (int)RarityMode.Legendary).Select(c => new Row.UICardData { id = c.id, rarity = c.card!.rarity, sprite = CardRenderer.GetCard(c.id) }).ToArray(),
                heroes = cards.Where(c => c.card!.rarity == (int)RarityMode.Legendary).Select(c => new Row.UIHeroData { id = c.id, assetId = Registry.GetEntity(c.id)?.name ?? string.Empty }).ToArray(),
            });
        }
        return [.. rows];
    }

    /// <summary>The medals that open the first season league.</summary>
    public static uint SeasonMedals()
    {
        if (Registry.Leagues.Count == 0)
        {
            Registry.Init();
        }
        var first = Registry.Leagues.OrderBy(Registry.GetMedalForLeague).FirstOrDefault(id => Registry.GetEntityComponent<GMatchSeasonLeague>(id) is not null);
        return (uint)Math.Max(0, Registry.GetMedalForLeague(first));
    }

    /// <summary>
    /// Gives a season popup shown alone the shipped pictures and names of a season league, as its presenter does from
    /// the "leagues" map: the league reached with <paramref name="medals"/>, or the first season league without.
    /// </summary>
    public static void Dress(PopupSeason view, uint? medals = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        var league = Registry.GetLeagueForMedals(medals ?? SeasonMedals());
        var root = Engine.Hosting.EngineHost.RequireCurrent().Folders.ReadOnlyPath;
        var map = SampleArt.Map(SampleArt.OpenArchives(root, "ui/assetmaps/leagues", "ui/icons"), "leagues");
        if (SeasonLeagueEntries.League(map, league) is { } entry)
        {
            view.LeagueIcon = entry.picture;
            view.LeagueNameId = entry.NameLocId;
            if (view is PopupSeasonEnd end)
            {
                end.ChestLeagueNameId = entry.NameLocId;
            }
        }
        if (SeasonLeagueEntries.Division(map, league) is { } division)
        {
            view.DivisionIcon = division.picture;
            switch (view)
            {
                case PopupSeasonPromotion promotion:
                    promotion.DivisionNameId = division.NameLocId;
                    break;
                case PopupSeasonEnd end:
                    end.ChestLeagueDivisionId = division.NameLocId;
                    break;
            }
        }
    }
}

