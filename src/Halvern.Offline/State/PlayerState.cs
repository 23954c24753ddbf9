namespace Halvern.Offline.State;

/// <summary>
/// The saved truth of one player. Only operations change it: each validates first, then applies itself as one change,
/// then the library saves it and queues the answers.
/// </summary>
public sealed class PlayerState
{
    public const uint EmptySlot = 0xFFFFFFFF;
    public const int DeckSize = 9;
    public const int RewardSlots = 6;

    /// <summary>The largest balance or count a player holds: the client reads them as signed 32-bit numbers.</summary>
    public const uint MaxBalance = int.MaxValue;

    /// <summary>A collection never holds more cards than this (the deck records name collection slots in one byte).</summary>
    public const int MaxCards = 255;

    public int Version { get; set; } = 1;

    public string UserId { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public uint Level { get; set; }

    public uint Xp { get; set; }

    public uint Gold { get; set; }

    public uint Gems { get; set; }

    public uint Medals { get; set; }

    /// <summary>The best medals ever.</summary>
    public uint MaxMedals { get; set; }

    /// <summary>The best medals of the running season.</summary>
    public uint SeasonBest { get; set; }

    /// <summary>The final medals of the last ended season.</summary>
    public uint LastSeasonMedals { get; set; }

    public uint Stars { get; set; }

    public ulong League { get; set; }

    public ulong MaxLeague { get; set; }

    public uint InitId { get; set; }

    public bool TutorialDone { get; set; }

    public List<CardState> Cards { get; set; } = new();

    public List<DeckState> Decks { get; set; } = new();

    public uint ActiveDeck { get; set; }

    public RewardSlotState[] Rewards { get; set; } = Enumerable.Range(0, RewardSlots).Select(_ => new RewardSlotState()).ToArray();

    public List<AchievementState> Achievements { get; set; } = new();

    public List<MailState> Mails { get; set; } = new();

    public int Season { get; set; } = 1;

    /// <summary>The latest time the library used for this player (ms since the epoch): a clock set back carries on from it.</summary>
    public long ClockMs { get; set; }

    public long SeasonEndMs { get; set; }

    public List<QuestListState> Quests { get; set; } = new();

    public List<CardOfferState> CardOffers { get; set; } = new();

    public ulong CardOffersLeague { get; set; }

    public double CardOffersNextSeconds { get; set; }

    public List<SpecialOfferState> SpecialOffers { get; set; } = new();

    /// <summary>The special offers that appeared once already.</summary>
    public List<ulong> OffersSeen { get; set; } = new();

    public List<BotState> Bots { get; set; } = new();

    public List<HallOfFameRow> HallOfFame { get; set; } = new();

    /// <summary>When the bots last moved, in whole days since 1970.</summary>
    public long BotDay { get; set; }

    public int ChestCycle { get; set; }

    /// <summary>The named random streams (loot, offers, quests, bots).</summary>
    public Dictionary<string, ulong> Streams { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The counters of the profile.</summary>
    public Dictionary<string, long> Stats { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The league match under way, kept until its result is paid; null between matches.</summary>
    public OpenMatchState? OpenMatch { get; set; }

    /// <summary>A counter of the guids handed out.</summary>
    public long GuidCounter { get; set; }

    /// <summary>The paths of the player document that the client wrote itself, kept with the state.</summary>
    public string? Document { get; set; }

    /// <summary>A fresh guid-like id for an offer or a quest, unique within this save.</summary>
    public string NextGuid(string kind)
    {
        GuidCounter++;
        var r = Stream("guid");
        return $"{kind}-{GuidCounter:x6}-{r:x16}";
    }

    /// <summary>The next number of the named stream; the stream starts from the user id and its name.</summary>
    public ulong Stream(string name)
    {
        if (!Streams.TryGetValue(name, out var state))
        {
            state = SplitMix64.Seed(UserId + "/" + name);
        }
        var value = SplitMix64.Next(ref state);
        Streams[name] = state;
        return value;
    }

    /// <summary>A number of the named stream in [min, max].</summary>
    public int Range(string name, int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        return min + (int)(Stream(name) % (ulong)(max - min + 1));
    }

    public AchievementState? Achievement(string name) => Achievements.Find(a => a.Name == name);

    public int SlotOf(ulong entity) => Cards.FindIndex(c => c.Entity == entity);
}
