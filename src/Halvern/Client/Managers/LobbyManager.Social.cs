/*
 * Reads the mailbox, season and player values from the library's JSON document, and sends
 * everything else as a request whose answer arrives later in a method marked RPC. The callbacks
 * wait in State between the two. Mail deletions and name changes use queues, so answers are
 * matched to requests by order; leaderboard, hall of fame and profile answers go to all callbacks
 * waiting at that moment. Document changes enter through the unmanaged callbacks, which raise the
 * listener events.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using Halvern.Meta;
using Kestrune.Debugging;

namespace Halvern.Manager;

// The mailbox, the season and its end, the leaderboard, the hall of fame, the profile and the player's name.
public sealed unsafe partial class LobbyManager
{
    /// <summary>The error id a name change answers when the library did not take the request.</summary>
    public const string NameRequestRefused = "Error";

    private const string MailsPath = "/game/player/mails";
    private const string SeasonPath = "/game/player/season";
    private const string SeasonEndPath = "/game/player/seasonEnd";

    // ---- IMailManager ----

    public void ListenMailsChanges(Action callback) => State.onMailsChanged += callback;

    public void StopListeningMails(Action callback) => State.onMailsChanged -= callback;

    /// <summary>The mailbox as loosely typed values (maps, lists, numbers, texts); empty when absent or not an array.</summary>
    public List<object?> GetMails()
    {
        if (!DllUtil.IsInitialized || !DllUtil.JsonDocGet(MailsPath, out var json))
        {
            return new List<object?>();
        }
        try
        {
            using var document = JsonDocument.Parse(json!);
            // Loose copies the whole tree into plain values, so the list outlives the disposed
            // document.
            return Loose(document.RootElement) as List<object?> ?? new List<object?>();
        }
        catch (JsonException failure)
        {
            DebugLogger.LogException(new FormatException($"{MailsPath}: malformed mailbox ({failure.Message})", failure));
            return new List<object?>();
        }
    }

    /// <summary>Deletes the mail at <paramref name="index"/>; each deletion waits for its own answer, in order.</summary>
    public void DeleteMail(int index, Action<bool> callback)
    {
        // A negative index is answered false without sending anything.
        if (index < 0 || !DllUtil.SendJsonRPC("DeleteMail", index.ToString(CultureInfo.InvariantCulture)))
        {
            callback(false);
            return;
        }
        // Queued only once the request was taken: a refused one gets no answer, and its entry
        // would shift later answers to the wrong callbacks.
        State.mailDeletions.Enqueue(callback);
    }

    // ---- ILeaderboardManager ----

    public void GetLeaderboard(Action<LeaderboardPlayer[]> result)
    {
        Action<LeaderboardPlayer[]>? waiter = null;
        // The waiter removes itself, so it runs once. Removal does not disturb the invocation in
        // progress, and other waiters still get the same rows.
        waiter = rows =>
        {
            State.onLeaderboard -= waiter;
            result(rows);
        };
        State.onLeaderboard += waiter;
        _ = DllUtil.SendJsonRPC("RequestLeaderBoard", "{}");
    }

    public void GetHallOfFame(Action<HallOfFameEntry[]> result)
    {
        var season = GetSeasonEnd();
        // The kept list serves as long as the season end is unchanged; an empty list does not
        // count as kept and is requested again.
        if (season == State.currentSeason && State.hallOfFame.Length > 0)
        {
            result(State.hallOfFame);
            return;
        }
        Action<HallOfFameEntry[]>? waiter = null;
        waiter = rows =>
        {
            // Highest time first: times 10, 30, 20 are kept and delivered as 30, 20, 10.
            var sorted = rows.OrderByDescending(r => r.time).ToArray();
            State.hallOfFame = sorted;
            State.onHallOfFame -= waiter;
            // Stores the season end read when the request was made, not the one current when the
            // answer arrives.
            State.currentSeason = season;
            result(sorted);
        };
        State.onHallOfFame += waiter;
        _ = DllUtil.SendJsonRPC("RequestHallOfFame", "{}");
    }

    /// <summary>
    /// Only plain digits are accepted: "120" gives 120, while "-1", " 120" or an absent value gives
    /// 0.
    /// </summary>
    public ulong GetSeasonEnd() =>
        DllUtil.JsonDocGet(SeasonEndPath, out var text) && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var end) ? end : 0;

    public void StopListeningSeasonChange(Action callback) => State.onSeasonChange -= callback;

    public void ListenSeasonChange(Action callback) => State.onSeasonChange += callback;

    // ---- IPlayerManager ----

    public int GetPlayerSeason() =>
        DllUtil.JsonDocGet(SeasonPath, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var season) ? season : 0;

    /// <summary>Asks for a new name; the answer is an error id, empty when the name was taken.</summary>
    public void SetPlayerName(string name, Action<string> onResult)
    {
        if (!DllUtil.SendJsonRPC("SetPlayerName", MetaJson.TextMember("name", name)))
        {
            // Empty would read as accepted: a refused request answers an error id.
            onResult(NameRequestRefused);
            return;
        }
        State.nameChanges.Enqueue(onResult);
    }

    /// <summary>
    /// Null while there is no player record.
    /// </summary>
    public string? GetPlayerName() => PlayerData?.name;

    public void GetPlayerProfil(Action<string> callback)
    {
        // Callers that ask before an answer arrives are combined and share the next one.
        State.profilCallback += callback;
        _ = DllUtil.SendJsonRPC("RequestProfile", "{}");
    }

    // ---- document listeners ----

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMailsDocument(byte* key, byte* path, byte* value, uint param)
    {
        // An exception must not leave a method called from native code, as that would end the
        // process; listener failures are logged instead.
        try
        {
            State.onMailsChanged?.Invoke();
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    /// <summary>
    /// Passes none of its arguments on, so listeners read the new season themselves.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnSeasonDocument(byte* key, byte* path, byte* value, uint param)
    {
        try
        {
            State.onSeasonChange?.Invoke();
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    // ---- inbound requests ----

    [RPC("DelMailResult")]
    public static void DelMailResult(string json)
    {
        // Only a JSON true counts as deleted; a missing member, another type or malformed text
        // gives false.
        var result = ReadMember(json, "result", "DelMailResult") is { ValueKind: JsonValueKind.True };
        if (State.mailDeletions.TryDequeue(out var callback))
        {
            callback(result);
        }
    }

    [RPC("SetPlayerNameResult")]
    public static void SetPlayerNameResult(string json)
    {
        var member = ReadMember(json, "result", "SetPlayerNameResult");
        // The text "" means accepted and passes through unchanged; a non-text value such as 5
        // becomes "5"; a missing member or malformed JSON becomes NameRequestRefused.
        var text = member switch
        {
            { ValueKind: JsonValueKind.String } s => s.GetString() ?? string.Empty,
            { } other => other.GetRawText(),
            null => NameRequestRefused,
        };
        if (State.nameChanges.TryDequeue(out var callback))
        {
            callback(text);
        }
    }

    [RPC("ProfileResult")]
    public static void ProfileResult(string json)
    {
        // Cleared before the call, so a callback that asks again is kept for the next answer
        // instead of being wiped.
        var callbacks = State.profilCallback;
        State.profilCallback = null;
        callbacks?.Invoke(json);
    }

    [RPC("LeaderBoardResult")]
    public static void LeaderBoardResult(string json)
    {
        // With nobody waiting the answer is dropped unparsed.
        if (State.onLeaderboard is { } waiting)
        {
            waiting(MetaJson.ReadArray<LeaderboardPlayer>(json, "LeaderBoardResult"));
        }
    }

    [RPC("HallOfFameResult")]
    public static void HallOfFameResult(string json)
    {
        if (State.onHallOfFame is { } waiting)
        {
            // Each waiter sorts and stores these rows itself before passing them on.
            waiting(MetaJson.ReadArray<HallOfFameEntry>(json, "HallOfFameResult"));
        }
    }

    private static JsonElement? ReadMember(string json, string member, string what)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            // Cloned because the element would become unusable once the document is disposed on
            // return.
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(member, out var value)
                ? value.Clone()
                : null;
        }
        catch (JsonException failure)
        {
            DebugLogger.LogException(new FormatException($"{what}: malformed JSON ({failure.Message})", failure));
            return null;
        }
    }

    /// <summary>
    /// Recurses through objects and arrays; keys are case-sensitive, numbers arrive as boxed double
    /// values, and JSON null becomes null.
    /// </summary>
    private static object? Loose(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => Loose(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => element.EnumerateArray().Select(Loose).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
