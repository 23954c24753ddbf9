using System.Text.Json;
using System.Text.Json.Serialization;

namespace Halvern.Windows;

/// <summary>
/// A player's profile document, as the profile service and the native library write it: the player (name, level,
/// medals, active deck) and the match statistics. Fields are matched by name; absent ones are zero or empty.
/// </summary>
public sealed class PlayerProfilData
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    public PlayerData player = new();
    public StatsData stats = new();

    /// <summary>Reads a profile document; null with <paramref name="error"/> saying what is wrong for anything else.</summary>
    public static PlayerProfilData? TryParse(string? text, out string error)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the profile answer is empty";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("player", out var player) || player.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("stats", out var stats) || stats.ValueKind != JsonValueKind.Object)
            {
                error = "the profile answer has no \"player\" and \"stats\" objects";
                return null;
            }
            var data = JsonSerializer.Deserialize<PlayerProfilData>(text, Options);
            if (data is null)
            {
                error = "the profile answer is null";
                return null;
            }
            data.player ??= new PlayerData();
            data.stats ??= new StatsData();
            data.player.cards ??= [];
            data.stats.cards ??= [];
            data.stats.heroes ??= [];
            error = string.Empty;
            return data;
        }
        catch (JsonException e)
        {
            error = $"the profile answer is not a profile document ({e.Message})";
            return null;
        }
    }

    /// <summary>The entity with the greatest amount (the first of equals); 0 when no amount is above 0.</summary>
    public static ulong Favourite(IReadOnlyList<CardStat>? uses)
    {
        ulong best = 0;
        var most = 0;
        foreach (var use in uses ?? [])
        {
            if (use is not null && use.amount > most)
            {
                most = use.amount;
                best = use.entity;
            }
        }
        return best;
    }

    /// <summary>Whether an id names a card worth a picture: not 0 and below the "none" marker.</summary>
    public static bool IsPictured(ulong id) => id != 0 && id < uint.MaxValue;

    /// <summary>The player part of the document.</summary>
    public sealed class PlayerData
    {
        public string name = string.Empty;
        public int level;
        public int medals;
        public ulong maxleagueid;
        public CardData[] cards = [];
    }

    /// <summary>The statistics part of the document.</summary>
    public sealed class StatsData
    {
        public int match_won;
        public int match_won_3star;
        public int match_won_row_max;
        public int medal_count_last;
        public int medal_count_max;
        public CardStat[] cards = [];
        public CardStat[] heroes = [];
    }

    /// <summary>One card of the active deck.</summary>
    public sealed class CardData
    {
        public ulong entity;
        public int level;
    }

    /// <summary>How often a card or hero was used.</summary>
    public sealed class CardStat
    {
        public ulong entity;
        public int amount;
    }

    /// <summary>The medal count from which the season group shows.</summary>
    [JsonIgnore]
    public const int SeasonMedals = 6000;

    /// <summary>Whether the player has played a season: a highest medal count of <see cref="SeasonMedals"/> or more.</summary>
    public bool HasPlayedSeason => stats.medal_count_max > SeasonMedals - 1;
}
