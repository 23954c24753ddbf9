using Halvern.StaticData.Data;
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
}
