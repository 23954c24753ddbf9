namespace Halvern.Offline.Rules;

/// <summary>
/// The game's numbers, read once at start from the data files and never changed. Match and meta code ask these tables;
/// no rule lives as a constant in code.
/// </summary>
public sealed class GameRules
{
    public const int LevelCount = 13;

    public const int RarityCount = 5;

    /// <summary>The level factor per level (0–12) and rarity column (normal, rare, epic, unique, legendary).</summary>
    public required double[,] CardLevels { get; init; }

    /// <summary>The upgrade price per level (0–12) and rarity column.</summary>
    public required UpgradeStep[,] Upgrades { get; init; }

    /// <summary>The experience needed to reach each player level.</summary>
    public required IReadOnlyList<uint> LevelXp { get; init; }

    public required uint LevelUpGemsPerLevel { get; init; }

    public required NewPlayerRules NewPlayer { get; init; }

    public required IReadOnlyDictionary<ulong, CardRule> Cards { get; init; }

    /// <summary>The gems that open an item at once, for every entity that has an item record.</summary>
    public required IReadOnlyDictionary<ulong, uint> ConsumeGems { get; init; }

    public required IReadOnlyDictionary<ulong, ChestRule> Chests { get; init; }

    public required IReadOnlyList<ChestKindRule> ChestKinds { get; init; }

    public required IReadOnlyDictionary<ulong, LeagueRule> Leagues { get; init; }

    /// <summary>The ordinary leagues and season divisions by rising medals.</summary>
    public required IReadOnlyList<LeagueRule> Ladder { get; init; }

    public required IReadOnlyDictionary<ulong, ShopEntryRule> ShopEntries { get; init; }

    public required IReadOnlyDictionary<ulong, SpecialOfferRule> SpecialOffers { get; init; }

    /// <summary>The gold-pack amount factor per league (the normal column of the initial transaction's offsets).</summary>
    public required IReadOnlyDictionary<ulong, double> ShopAmountFactor { get; init; }

    public required IReadOnlyList<AchievementRule> Achievements { get; init; }

    public required IReadOnlyDictionary<ulong, QuestRule> Quests { get; init; }

    public required IReadOnlyDictionary<ulong, QuestListRule> QuestLists { get; init; }

    public required ulong DailyQuestList { get; init; }

    public required ulong StarRoadList { get; init; }

    public required double QuestRefillSeconds { get; init; }

    public required IReadOnlyList<ulong> QuestPool { get; init; }

    public required int CardOffersRefreshUtcHour { get; init; }

    public required IReadOnlyList<string> CardOfferSlots { get; init; }

    public required int FreeChestSlot { get; init; }

    public required int StarChestSlot { get; init; }

    public required uint StarUnlockCount { get; init; }

    public required SeasonRules Season { get; init; }

    public required BotRules Bots { get; init; }

    public required string ChestCycle { get; init; }

    /// <summary>The resource entities by their type (0 xp, 1 gold, 2 gems, 3 medals, 4 stars).</summary>
    public required IReadOnlyList<ulong> Resources { get; init; }

    public ulong XpItem => Resources[0];

    public ulong GoldItem => Resources[1];

    public ulong GemsItem => Resources[2];

    public ulong MedalsItem => Resources[3];

    public ulong StarsItem => Resources[4];

    /// <summary>
    /// The attribute formula shared by the card screens and the match: the stored value grows by its multiplier times the
    /// level factor of the clamped level and the rarity's column (an unknown rarity reads as normal), plus the absolute
    /// step per level.
    /// </summary>
    public float GetFinalAttribute(float baseVal, float baseMulti, float baseAbs, int level, uint rarity) =>
        (float)AttributeFormula.Final(baseVal, baseMulti, baseAbs, level, rarity < RarityCount ? (int)rarity : 0, CardLevels);

    /// <summary>The price of the next level of a card (all zero at its maximum and for heroes).</summary>
    public UpgradeStep UpgradeAt(uint level, uint rarity)
    {
        if (level >= LevelCount || rarity >= RarityCount)
        {
            return default;
        }
        return Upgrades[level, rarity];
    }

    /// <summary>The player level for an experience total.</summary>
    public uint LevelFor(uint xp)
    {
        uint level = 0;
        for (var i = 1; i < LevelXp.Count; i++)
        {
            if (xp >= LevelXp[i])
            {
                level = (uint)i;
            }
        }
        return level;
    }

    public uint NextLevelXp(uint level) => level + 1 < LevelXp.Count ? LevelXp[(int)level + 1] : 0;

    public uint PrevLevelXp(uint level) => level < LevelXp.Count ? LevelXp[(int)level] : 0;

    /// <summary>The unlock time of a chest: the tier-0 time in the tutorial league; 0 for chests without a timer.</summary>
    public double UnlockSeconds(ChestRule chest)
    {
        if (chest.Kind < 0 || chest.Kind >= ChestKinds.Count)
        {
            return 0;
        }
        var kind = ChestKinds[chest.Kind];
        return chest.Tier == 0 ? kind.TutorialUnlockSeconds : kind.UnlockSeconds;
    }

    /// <summary>The chest of a kind for a league's tier (410 + 10 × tier + kind), if the data has it.</summary>
    public ChestRule? ChestOf(int kind, int tier)
    {
        foreach (var chest in Chests.Values)
        {
            if (chest.Kind == kind && chest.Tier == tier)
            {
                return chest;
            }
        }
        return null;
    }

    /// <summary>The league of the ladder for a medal count (the highest whose threshold is reached).</summary>
    public LeagueRule LeagueForMedals(uint medals)
    {
        var found = Ladder[0];
        foreach (var league in Ladder)
        {
            if (medals >= league.Progress)
            {
                found = league;
            }
        }
        return found;
    }
}
