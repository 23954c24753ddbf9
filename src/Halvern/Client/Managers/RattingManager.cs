using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Engine.Timing;
using Halvern.Match;

namespace Halvern.Manager;

/// <summary>
/// The rating prompt's rule: after three won matches in a row (once the tutorial is done) the game may ask whether
/// the player likes it, unless the player answered before or was asked in the last seven days.
/// </summary>
public sealed class RattingManager : Behaviour
{
    public const string RatedTimeKey = "RATED_TIME";
    public const string RatedStatusKey = "RATED_STATUS";
    public const string RatedVersionKey = "RATED_VERSION";

    /// <summary>Consecutive wins since the session started.</summary>
    public static int VictoryCount => State.victoryCount;

    private static RattingManagerState State => GameState.Current.Rating;

    /// <summary>True when the prompt should be shown now.</summary>
    public static bool ShouldPromtRating()
    {
        if (PlayerPrefs.HasKey(RatedVersionKey) || PlayerPrefs.GetString(RatedStatusKey, string.Empty) == "dislike")
        {
            return false;
        }
        if (ReadRatedTime(PlayerPrefs.GetString(RatedTimeKey, string.Empty)) is { } shown && (Time.UtcNow.ToLocalTime() - shown).TotalDays <= 7)
        {
            return false;
        }
        return State is { victoryCount: > 2, lastMatchResult.PlayerIsWinner: true };
    }

    /// <summary>Today's date in the stored form: invariant ISO 8601, no time of day.</summary>
    public static string Today() => Time.UtcNow.ToLocalTime().Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The stored date: the ISO form, else the culture's short date (what older builds wrote); null when it reads as
    /// neither, which counts as long ago.
    /// </summary>
    public static DateTime? ReadRatedTime(string stored)
    {
        if (string.IsNullOrWhiteSpace(stored))
        {
            return null;
        }
        if (DateTime.TryParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var iso))
        {
            return iso;
        }
        return DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var local) ? local.Date : null;
    }

    private static void Count(MatchResultData? result)
    {
        var state = State;
        state.lastMatchResult = result;
        state.victoryCount = result is { PlayerIsWinner: true } ? state.victoryCount + 1 : 0;
    }

    protected override void Awake()
    {
        State.victoryCount = 0;
        State.lastMatchResult = null;
        PluginManager.onDllStateChanged += OnDllStateChanged;
    }

    protected override void OnDestroy() => PluginManager.onDllStateChanged -= OnDllStateChanged;

    private static void OnDllStateChanged(string state) => OnState(state, PluginManager.LastMatchResult);

    /// <summary>Counts a finished match once the tutorial is done; other states are ignored.</summary>
    internal static void OnState(string state, MatchResultData? result)
    {
        if (state == "matchresult" && State.isFtueCompleted())
        {
            Count(result);
        }
    }
}
