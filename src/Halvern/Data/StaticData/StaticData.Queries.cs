/*
 * Answers lookups about cards, leagues, chests, player levels and achievements, partly straight
 * from the entity records and partly from static tables derived from them. The Init methods,
 * AssignCardToLeague and SetCardMaxLevel fill those tables from the initial transaction and the
 * server setup. InitLeagueList and InitConfig must run before AssignCardToLeague, which reads both
 * the league order and the thresholds. Collection sizes and tutorial leagues are worked out on
 * first use and kept until ClearDerived. Where a query returns an id, all ones stands for no
 * result.
 */
using System.Globalization;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Engine.Diagnostics;

namespace Halvern.StaticData;

public static partial class StaticData
{
    /// <summary>
    /// Maps a league to its medal threshold in server setup order; GetLeagueForMedals relies on
    /// that order to settle ties.
    /// </summary>
    private static readonly OrderedDictionary<ulong, uint> leaguesElo = new();
    /// <summary>
    /// Maps a card to its league. Moving a card to another league keeps its position, so
    /// GetLeagueCards lists cards in the order they were first assigned.
    /// </summary>
    private static readonly OrderedDictionary<ulong, ulong> cardsToLeague = new();
    private static readonly Dictionary<string, GAchievement> achievements = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by rarity 0 to 3; 0 means no level has been found yet.
    /// </summary>
    private static readonly int[] cardMaxLevels = new int[4];
    private static List<ulong>? tutorialLeagues;
    /// <summary>
    /// -1 marks a size not counted yet, because 0 is a valid count.
    /// </summary>
    private static int collectionSize = -1;
    private static int heroCollectionSize = -1;

    public static List<ulong> Cards { get; private set; } = new();

    public static List<ulong> Leagues { get; private set; } = new();

    public static List<Entity> Chests { get; private set; } = new();

    public static List<string> MasterLootNames { get; private set; } = new();

    public static IReadOnlyDictionary<string, GAchievement> Achievements => achievements;

    public static ulong GoldId() => 51;

    public static ulong GemsId() => 112;

    public static ulong MedalsId() => 113;

    /// <summary>The player's own initial transaction once the library runs and a session knows it; the default otherwise.</summary>
    public static GInitialTransaction? GetInitialTransaction()
    {
        var id = DEFAULT_INITIAL_TRANSACTION;
        // A session whose player record has not arrived yet still uses the default.
        if (PluginManager.DllStarted && PluginManager.instance?.currentSession?.playerManager?.GetPlayerData() is { initId: not 0 } player)
        {
            id = player.initId;
        }
        return GetEntityComponent<GInitialTransaction>(id);
    }

    public static List<GIAPRecipe> GetIAP() => GetInitialTransaction()?.gIAPRecipes.ToList() ?? new List<GIAPRecipe>();

    /// <summary>The first eight starting cards.</summary>
    public static List<ulong> GetStartingDeck() =>
        GetInitialTransaction()?.InitalCards.Take(8).Select(c => c.Card).ToList() ?? new List<ulong>();

    /// <summary>
    /// Counts the cards that are not rarity 4; GetHeroCollectionSize counts those that are, and an
    /// id without a GCard falls in neither. The first result is kept, so InitCardList has to run
    /// before either is asked.
    /// </summary>
    public static int GetCardCollectionSize()
    {
        if (collectionSize < 0)
        {
            collectionSize = Cards.Count(id => GetEntityComponent<GCard>(id) is { rarity: not 4 });
        }
        return collectionSize;
    }

    public static int GetHeroCollectionSize()
    {
        if (heroCollectionSize < 0)
        {
            heroCollectionSize = Cards.Count(id => GetEntityComponent<GCard>(id) is { rarity: 4 });
        }
        return heroCollectionSize;
    }

    /// <summary>The highest level a card of that rarity reaches; 0 for heroes and unknown rarities.</summary>
    public static int GetCardMaxLevel(int rarity) => rarity is >= 0 and < 4 ? cardMaxLevels[rarity] : 0;

    /// <summary>The first card whose match object shows the same scene asset as <paramref name="unitId"/>, or all ones.</summary>
    public static ulong GetCardForMatchObject(ulong unitId)
    {
        if (GetEntityComponent<GMatchEntity>(unitId) is not { } unit)
        {
            return ulong.MaxValue;
        }
        foreach (var card in Cards)
        {
            if (GetEntityComponent<GCard>(card) is { } record && GetEntityComponent<GMatchEntity>(record.matchObj)?.sceneAssetId == unit.sceneAssetId)
            {
                return card;
            }
        }
        return ulong.MaxValue;
    }

    /// <summary>The league with the highest threshold not above <paramref name="medals"/> (ties: the later one), or all ones.</summary>
    public static ulong GetLeagueForMedals(uint medals)
    {
        uint best = 0;
        var result = ulong.MaxValue;
        foreach (var (league, threshold) in leaguesElo)
        {
            // An equal threshold is not skipped, which is how the later league wins a tie. With
            // thresholds 0, 400, 400 and 900, 450 medals give the second 400 league.
            if (threshold > medals || threshold < best)
            {
                continue;
            }
            best = threshold;
            result = league;
        }
        return result;
    }

    /// <summary>
    /// Gives -1 for a league with no threshold, such as a tutorial league missing from the server
    /// setup.
    /// </summary>
    public static int GetMedalForLeague(ulong league) => leaguesElo.TryGetValue(league, out var threshold) ? (int)threshold : -1;

    /// <summary>
    /// Gives 0 for an unlisted league too, so 0 alone does not show that the league exists.
    /// </summary>
    public static int GetMinMedalForLeague(ulong leagueId) =>
        GetEntity(ServerSetupId)?.GetComponent<GMatchServerSetup>()?.Leagues.FirstOrDefault(l => l.League == leagueId)?.Regress ?? 0;

    public static ulong GetNextLeague(ulong leagueId)
    {
        var index = Leagues.IndexOf(leagueId);
        return index >= 0 && index + 1 < Leagues.Count ? Leagues[index + 1] : ulong.MaxValue;
    }

    public static List<ulong> GetLeagueCards(ulong league) =>
        cardsToLeague.Where(p => p.Value == league).Select(p => p.Key).ToList();

    public static GMatchLeague? GetLeagueForCard(ulong cardId) =>
        cardsToLeague.TryGetValue(cardId, out var league) ? GetEntityComponent<GMatchLeague>(league) : null;

    public static ulong GetLeagueIdForCard(ulong cardId) => cardsToLeague.TryGetValue(cardId, out var league) ? league : ulong.MaxValue;

    /// <summary>
    /// A card without a league gives int.MaxValue, while a card whose league has no threshold gives
    /// -1.
    /// </summary>
    public static int GetEloForCard(ulong cardId) =>
        cardsToLeague.TryGetValue(cardId, out var league) ? GetMedalForLeague(league) : int.MaxValue;

    /// <summary>The league a chest belongs to: by the suffix of its name, else by the win rewards; all ones when none.</summary>
    public static ulong GetChestLeague(ulong chestId)
    {
        if (GetEntity(chestId) is not { } chest)
        {
            return ulong.MaxValue;
        }
        var parts = chest.name.Split('_');
        // The suffix is the last part of the name with its underscore put back: "Chest_Big_L3"
        // gives "_L3", and a name without underscores, "Chest", gives "_Chest".
        var suffix = "_" + parts[^1];
        foreach (var league in Leagues)
        {
            if (GetEntityComponent<GMatchLeague>(league)?.lootTableExt == suffix)
            {
                return league;
            }
        }
        // A second loop, so that a name match in a late league still beats a win reward in an
        // early one.
        foreach (var league in Leagues)
        {
            if (GetEntityComponent<GMatchLeague>(league)?.winRewards.Any(r => r.Item == chestId) == true)
            {
                return league;
            }
        }
        return ulong.MaxValue;
    }

    /// <summary>
    /// Kept after the first call: a player record that arrives later with another initId does not
    /// change the list until ClearDerived resets it.
    /// </summary>
    public static List<ulong> GetTutorialLeagues() =>
        tutorialLeagues ??= GetInitialTransaction()?.FTUEConfigs.Select(c => c.league).ToList() ?? new List<ulong>();

    public static ulong FirstTutorialLeague => GetTutorialLeagues() is { Count: > 0 } leagues ? leagues[0] : ulong.MaxValue;

    public static bool IsTutorialLeague(ulong leagueId) => GetTutorialLeagues().Contains(leagueId);

    /// <summary>
    /// A league outside the tutorial gives the list's length, one past the last index: with three
    /// tutorial leagues the results are 0 to 2, and 3 for the others.
    /// </summary>
    public static uint GetFtueIndexFromLeagueId(ulong league)
    {
        var leagues = GetTutorialLeagues();
        var index = leagues.IndexOf(league);
        return (uint)(index >= 0 ? index : leagues.Count);
    }

    public static bool FtueExists(string name) => GetInitialTransaction()?.FTUES.Any(f => f.FTUE == name) == true;

    public static GMatchPlayerLevel? GetMatchPlayerLevel(int level)
    {
        var levels = PlayerLevels();
        if (levels is not { Count: > 0 })
        {
            return null;
        }
        // The level is a zero-based row index, clamped to the table: with 14 rows, level -1 reads
        // row 0 and level 20 reads row 13.
        return GetEntityComponent<GMatchPlayerLevel>(levels[Math.Clamp(level, 0, levels.Count - 1)].Level);
    }

    public static int GetMaxPlayerLevel() => PlayerLevels() is { } levels ? levels.Count - 1 : 0;

    public static ulong SideTower(int playerLevel) => GetMatchPlayerLevel(playerLevel)?.secondTower ?? ulong.MaxValue;

    public static ulong GetResourcePerType(int index) =>
        GetInitialTransaction()?.Resources.FirstOrDefault(r => r.type == index)?.Resource ?? ulong.MaxValue;

    public static Entity? GetChestByName(string name) => Chests.FirstOrDefault(c => c.name == name);

    /// <summary>The chests named after a master-loot chest followed by <paramref name="ext"/>, in chest-list order.</summary>
    public static List<Entity> GetMasterLoot(string ext)
    {
        // Only the names are extended, so a chest is found when its full name equals a master-loot
        // name plus ext exactly.
        var names = MasterLootNames.Select(n => n + ext).ToHashSet(StringComparer.Ordinal);
        return Chests.Where(c => names.Contains(c.name)).ToList();
    }

    public static GAchievement? GetAchievementByName(string name) => achievements.GetValueOrDefault(name);

    private static List<LevelObj>? PlayerLevels() =>
        GetInitialTransaction() is { } transaction ? GetEntityComponent<GMatchPlayer>(transaction.player)?.Levels : null;

    /// <summary>
    /// Achievements, master-loot names and card maximum levels are not reset here; the methods that
    /// fill them replace their old content.
    /// </summary>
    private static void ClearDerived()
    {
        Cards = new List<ulong>();
        Leagues = new List<ulong>();
        Chests = new List<Entity>();
        leaguesElo.Clear();
        cardsToLeague.Clear();
        tutorialLeagues = null;
        collectionSize = -1;
        heroCollectionSize = -1;
    }

    private static void InitMasterLoot()
    {
        var ids = new List<ulong>();
        foreach (var row in GetInitialTransaction()?.DropTable ?? [])
        {
            // Keeps the first occurrence of each item, so the names follow the drop table's order
            // without repeated ids.
            if (!ids.Contains(row.Item))
            {
                ids.Add(row.Item);
            }
        }
        MasterLootNames = ids.Select(GetEntity).OfType<Entity>().Select(e => e.name).ToList();
    }

    private static void InitLeagueList()
    {
        var leagues = ServerSetupLeagues().Select(l => l.League).ToList();
        var tutorial = GetTutorialLeagues();
        // Walking backwards while inserting at the front keeps the tutorial order: tutorial A, B
        // and setup C, D give A, B, C, D. A tutorial league already in the setup stays where the
        // setup has it.
        for (var i = tutorial.Count - 1; i >= 0; i--)
        {
            if (!leagues.Contains(tutorial[i]))
            {
                leagues.Insert(0, tutorial[i]);
            }
        }
        Leagues = leagues;
    }

    private static void InitCardList() => Cards = GetInitialTransaction()?.AvailCards.Select(c => c.Card).ToList() ?? new List<ulong>();

    private static void InitConfig()
    {
        leaguesElo.Clear();
        // The league list is the first component's record, as the native side reads it.
        var setup = GetEntity(ServerSetupId)?.Components?.FirstOrDefault()?.gMatchServerSetup;
        foreach (var row in setup?.Leagues ?? [])
        {
            // A league can hold one threshold, so a repeated row stops the load instead of letting
            // one value silently win.
            if (!leaguesElo.TryAdd(row.League, (uint)row.Progress))
            {
                throw new StaticDataException($"server setup (entity 4): league {row.League.ToString(CultureInfo.InvariantCulture)} is listed twice");
            }
        }
    }

    private static void InitAchievements()
    {
        achievements.Clear();
        foreach (var row in GetInitialTransaction()?.Achievements ?? [])
        {
            if (GetEntity(row.Achievement) is { } entity && entity.GetComponent<GAchievement>() is { } achievement)
            {
                // Keyed by the entity's name, not its id; if two entities share a name, the later
                // row replaces the earlier.
                achievements[entity.name] = achievement;
            }
        }
    }

    /// <summary>
    /// Places each card in the league with the lowest threshold that offers it. Starting cards are
    /// entered first under the first tutorial league, then each league offers its drops and hero
    /// shop cards through OfferCard.
    /// </summary>
    private static void AssignCardToLeague()
    {
        cardsToLeague.Clear();
        var transaction = GetInitialTransaction();
        var first = FirstTutorialLeague;
        foreach (var card in transaction?.InitalCards ?? [])
        {
            cardsToLeague[card.Card] = first;
        }
        foreach (var league in Leagues)
        {
            // A league without a threshold counts as 0, so it can take over a card from any league
            // with a higher threshold.
            var elo = leaguesElo.TryGetValue(league, out var threshold) ? threshold : 0u;
            var drops = GetEntityComponent<GItemCylce>(league)?.Items.Select(d => d.Item).ToList() ?? new List<ulong>();
            // The start reward counts as a drop of the first tutorial league, although its item
            // list need not name it.
            if (league == first && transaction is not null)
            {
                drops.Add(transaction.startReward);
            }
            foreach (var entry in GetEntityComponent<GMatchLeague>(league)?.ShopEntries ?? [])
            {
                // Shop entries place only cards of rarity 4 and up; other cards sold there get
                // their league from drops or the starting set.
                if (GetEntityComponent<GShopEntry>(entry.ShopEntry) is { } shop && GetEntityComponent<GCard>(shop.item) is { rarity: >= 4 })
                {
                    OfferCard(shop.item, league, elo);
                }
            }
            foreach (var drop in drops)
            {
                // Drops may be items other than cards, and those get no league.
                if (GetEntityComponent<GCard>(drop) is not null)
                {
                    OfferCard(drop, league, elo);
                }
            }
        }
    }

    /// <summary>
    /// The first offer is taken, and a later one wins just with a strictly lower threshold. A card
    /// held at 400 moves to a league at 300, but stays when offered at 400 or 800. If the current
    /// league has no threshold, the card stays for good.
    /// </summary>
    private static void OfferCard(ulong card, ulong league, uint elo)
    {
        if (!cardsToLeague.TryGetValue(card, out var current))
        {
            cardsToLeague[card] = league;
        }
        else if (leaguesElo.TryGetValue(current, out var currentElo) && elo < currentElo)
        {
            cardsToLeague[card] = league;
        }
    }

    /// <summary>
    /// A rarity's maximum level is the index of the first row, after row 0, that asks for zero
    /// cards: amounts 2, 4, 10, 0 give level 3.
    /// </summary>
    private static void SetCardMaxLevel()
    {
        Array.Clear(cardMaxLevels);
        var rows = GetInitialTransaction()?.gCardUpgrades ?? [];
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The order must match rarities 0 to 3, since the position is used as the index into
            // cardMaxLevels.
            Span<int> cards = [row.normal_cards, row.rare_cards, row.epic_cards, row.unique_cards];
            for (var r = 0; r < 4; r++)
            {
                // As 0 also means not found, a zero in row 0 stores nothing lasting and the search
                // goes on: 0, 2, 4, 0 gives 3.
                if (cardMaxLevels[r] == 0 && cards[r] == 0)
                {
                    cardMaxLevels[r] = i;
                }
            }
        }
        // An empty table skips this loop, leaving the levels at 0 without a warning.
        for (var r = 0; r < 4 && rows.Count > 0; r++)
        {
            if (cardMaxLevels[r] == 0)
            {
                // Without a zero row every listed step can be taken, so the table's length is the top level.
                cardMaxLevels[r] = rows.Count;
                Log.Warning($"static data: the card upgrade table has no zero row for {(RarityMode)r}; its maximum level is taken as {rows.Count}");
            }
        }
    }

    private static List<LeagueObj> ServerSetupLeagues() => GetEntityComponent<GMatchServerSetup>(ServerSetupId)?.Leagues ?? new List<LeagueObj>();
}
