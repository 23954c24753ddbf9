using System.Numerics;
using System.Text.Json;
using Halvern.Offline.Abi;
using Halvern.Offline.Account;
using Halvern.Offline.Document;
using Halvern.Offline.Economy;
using Halvern.Offline.Entities;
using Halvern.Offline.Match;
using Halvern.Offline.Meta;
using Halvern.Offline.Persistence;
using Halvern.Offline.Requests;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline;

/// <summary>
/// The in-process stand-in for the native game library. It keeps its own truth (phase, player document, static entities,
/// requests) and gives the client only what crosses the ABI (<see cref="OfflineExports"/>). Every callback to the client
/// runs inside a call of the client into the library: state reports, answers, inbound requests and document changes are
/// queued and delivered inside the next AppTrigger in the order they arose; errors and warnings go out at once.
/// </summary>
public sealed class OfflineLibrary : IDisposable
{
    private static readonly TimeSpan SaveInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan CalendarInterval = TimeSpan.FromSeconds(1);
    // The save's types are generated at build time; anything else still serializes by reflection.
    private static readonly JsonSerializerOptions SaveOptions = new()
    {
        WriteIndented = false,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(PlayerStateJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };
    private static readonly HashSet<string> MetaRequests = new(StringComparer.Ordinal)
    {
        "MarkCardAsOld", "SetPlayerName", "RequestProfile", "DeleteMail", "PayRewardConsume", "RequestLeaderBoard",
        "RequestHallOfFame", "ConsumeQuest", "ShopBuyOffer", "ShopBuyFixed", "FtueComplete", "AddCardsToDeck",
    };

    private static OfflineLibrary? current;

    private readonly List<PendingEvent> pending = new();
    private readonly List<DocumentListener> listeners = new();
    private readonly List<string> errors = new();
    private readonly List<string> warnings = new();
    private PlayerStore? store;
    private MetaOperations? meta;
    private int generation;
    private bool delivering;
    private DateTimeOffset lastSave = DateTimeOffset.MinValue;
    private DateTimeOffset lastNow;
    private DateTimeOffset lastDevice;
    private long lastStamp;
    private DateTimeOffset nextCalendar = DateTimeOffset.MinValue;

    private OfflineLibrary(OfflineOptions options)
    {
        Options = options;
        lastNow = lastDevice = options.Clock.GetUtcNow();
        lastStamp = options.Elapsed?.GetTimestamp() ?? 0;
        Document = new PlayerDocument();
        Document.Changed += OnDocumentChanged;
        Match = new MatchHost(this);
    }

    /// <summary>The match phase: requests, the running match and its reports.</summary>
    public MatchHost Match { get; }

    /// <summary>The library the exports talk to; the installed game's defaults until <see cref="Install"/> replaces it.</summary>
    public static OfflineLibrary Current => current ??= new OfflineLibrary(OfflineOptions.ForInstalledGame());

    public OfflineOptions Options { get; }

    /// <summary>The phase the library is in: "" before start, then "intro", "login", "lobby" or "Error".</summary>
    public string State { get; private set; } = string.Empty;

    public bool IsStarted { get; private set; }

    public bool IsLoggedIn { get; private set; }

    /// <summary>The code of the last error the client asked for (GetErrorResult).</summary>
    public string ErrorCode { get; private set; } = string.Empty;

    public PlayerDocument Document { get; private set; }

    public EntityStore Entities { get; private set; } = new();

    public RequestRouter Requests { get; } = new();

    /// <summary>The network latency reported in the frame statistics, in milliseconds.</summary>
    public ulong Latency { get; set; }

    /// <summary>The milliseconds from the device's UTC clock to the server's, reported in the frame statistics.</summary>
    public long UtcOffset { get; set; }

    /// <summary>
    /// The offset the frame statistics report: <see cref="UtcOffset"/> plus how far the device clock reads behind the
    /// latest time used, so the client's server time agrees with the library's timers after the clock was set back.
    /// </summary>
    public long ReportedUtcOffset
    {
        get
        {
            var device = Options.Clock.GetUtcNow();
            return UtcOffset + (long)(Now - device).TotalMilliseconds;
        }
    }

    /// <summary>How many texts <see cref="Errors"/> and <see cref="Warnings"/> keep.</summary>
    public const int ReportsKept = 256;

    /// <summary>The latest error texts sent to the client's error callback, oldest first.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>The latest warning texts sent to the client's warning callback, oldest first.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>Callbacks waiting for the next AppTrigger.</summary>
    public int PendingCount => pending.Count;

    /// <summary>How many AppTrigger calls did their work.</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Where the logged-in player's state is saved (empty while nobody is logged in).</summary>
    public string SavePath => store?.FilePath ?? string.Empty;

    /// <summary>The game's rules, read at start; null when the data files failed to load.</summary>
    public GameRules? Rules { get; private set; }

    /// <summary>The logged-in player's saved truth; null while nobody is logged in.</summary>
    public PlayerState? Player { get; private set; }

    /// <summary>The last user id the library stored through the client's settings, read at start.</summary>
    public string LastUserId { get; private set; } = string.Empty;

    internal NativeStrings Strings { get; } = new();

    /// <summary>Where the save of <paramref name="userId"/> lives.</summary>
    public string SavePathFor(string userId) => new PlayerStore(Options.DataFolder, SaveFolder(userId)).FilePath;

    internal ClientCallbacks Callbacks { get; } = new();

    internal OwnedText Text { get; } = new();

    /// <summary>Replaces the current library (ending the old one) with a fresh one over <paramref name="options"/>.</summary>
    public static OfflineLibrary Install(OfflineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        current?.Dispose();
        current = new OfflineLibrary(options);
        return current;
    }

    /// <summary>Queues an inbound request for the client (delivered in the first AppTrigger after <see cref="InboundRequest.Delay"/>).</summary>
    public void PostInbound(InboundRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        pending.Add(new PendingEvent { Kind = PendingEventKind.Inbound, First = request.Name, Second = request.Json, Due = Now + request.Delay });
    }

    /// <summary>
    /// Moves the library to <paramref name="newState"/> and queues its report, as the match phases will (a narrow hook for
    /// tests of the client's phase handling).
    /// </summary>
    public void PostStateReport(StateReportKind kind, string newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        var pendingKind = kind switch
        {
            StateReportKind.Start => PendingEventKind.StartState,
            StateReportKind.Proxy => PendingEventKind.ProxyState,
            _ => PendingEventKind.ErrorState,
        };
        Report(pendingKind, newState);
    }

    /// <summary>Queues debug lines for the client's line callback.</summary>
    public void QueueDebugLines(IEnumerable<(Vector3 Start, Vector3 End)> lines, NativeColor color)
    {
        var data = lines.Select(l => new NativeLineData { start = l.Start, end = l.End }).ToArray();
        pending.Add(new PendingEvent { Kind = PendingEventKind.DebugLines, Lines = data, Color = color, Due = Now });
    }

    /// <summary>Queues debug spheres (flat: drawn as circles) for the client's sphere callback.</summary>
    public void QueueDebugSpheres(IEnumerable<(Vector3 Centre, float Radius)> spheres, NativeColor color, bool flat)
    {
        var data = spheres.Select(s => new NativeSphereData { point = s.Centre, radii = s.Radius }).ToArray();
        pending.Add(new PendingEvent { Kind = PendingEventKind.DebugSpheres, Spheres = data, Color = color, Flat = flat, Due = Now });
    }

    /// <summary>Ends the library and waits for its last save.</summary>
    public void Dispose()
    {
        End();
        store?.Flush();
        Text.Dispose();
        Match.Dispose();
        Strings.Dispose();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    /// <summary>
    /// The library's time: it starts at the device clock (or a save's later time) and then only moves on by what the
    /// monotonic clock measures, so neither a device clock set back (no stall, no countdown lengthened) nor one set
    /// forward (no chest opened early) moves it. Without a monotonic clock it moves on by the device clock's forward steps.
    /// </summary>
    private DateTimeOffset Now
    {
        get
        {
            if (Options.Elapsed is { } elapsed)
            {
                var stamp = elapsed.GetTimestamp();
                var by = elapsed.GetElapsedTime(lastStamp, stamp);
                if (by > TimeSpan.Zero)
                {
                    lastNow += by;
                }
                lastStamp = stamp;
                return lastNow;
            }
            var device = Options.Clock.GetUtcNow();
            if (device > lastDevice)
            {
                lastNow += device - lastDevice;
            }
            lastDevice = device;
            return lastNow;
        }
    }

    /// <summary>Carries the library's time on from <paramref name="time"/> when that is later (a save's time at login).</summary>
    private void CarryOnFrom(DateTimeOffset time)
    {
        if (time > Now)
        {
            lastNow = time;
        }
    }

    internal bool Start(string? dataFolder)
    {
        if (IsStarted)
        {
            ReportWarning("AppStart: the library is already started");
            return true;
        }
        var ok = true;
        var root = ResolveDataFolder(dataFolder);
        if (root is null)
        {
            ok = false;
        }
        else
        {
            var data = StartData.Take(root);
            Entities = data.Entities;
            foreach (var problem in data.EntityProblems)
            {
                ReportError("AppStart: static data: " + problem);
                ok = false;
            }
            if (data.TablesFault is not null)
            {
                // Without its tables the library plays no match; everything else still works.
                ReportError("AppStart: " + data.TablesFault.Message);
            }
            Match.Use(data.Tables);
            Rules = data.Rules;
            meta = Rules is null ? null : new MetaOperations(Rules);
            foreach (var problem in data.RulesFault?.Problems ?? [])
            {
                ReportError("AppStart: game rules: " + problem);
            }
            ok &= Rules is not null;
        }
        if (!ok)
        {
            // Nothing half started: the client may call AppStart again once the data is mended.
            Rules = null;
            meta = null;
            ReportError("AppStart: the library did not start; see the errors above");
            return false;
        }
        LastUserId = ReadSetting("lastUserId");
        IsStarted = true;
        Report(PendingEventKind.StartState, "intro");
        return true;
    }

    internal void Trigger()
    {
        if (!IsStarted || delivering)
        {
            return;
        }
        TriggerCount++;
        if (pending.Count > 0)
        {
            Deliver();
        }
        if (IsStarted)
        {
            Match.Trigger(Now);
        }
        if (IsStarted && IsLoggedIn && Player is not null && Rules is not null && Now >= nextCalendar)
        {
            nextCalendar = Now + CalendarInterval;
            if (Calendar.IsDue(Player, Now))
            {
                var now = Now;
                Operate("AppTrigger", false, (state, rules, _, _) => Calendar.Advance(state, rules, now));
            }
        }
        // At most one save a second while running; AppEnd always saves what is left.
        if (IsStarted && Player is not null && store is not null && Document.IsDirty && Now - lastSave >= SaveInterval)
        {
            lastSave = Now;
            store.SaveInBackground(SaveText(Player));
        }
        ReportSaveFailure();
    }

    internal void End()
    {
        if (!IsStarted)
        {
            return;
        }
        IsStarted = false;
        LogOut();
        State = string.Empty;
        pending.Clear();
        listeners.Clear();
        generation++;
        ReportSaveFailure();
    }

    /// <summary>The match phase moves the library's state with its own proxy reports.</summary>
    internal void SetState(string next) => State = next;

    internal void RequestError(string? code)
    {
        if (!IsStarted)
        {
            Refuse("RequestError", "the library is not started");
            return;
        }
        ErrorCode = code ?? string.Empty;
        LogOut();
        Report(PendingEventKind.ErrorState, "Error");
    }

    internal bool EnterLoginScreen()
    {
        if (!IsStarted)
        {
            ReportWarning("EnterLoginScreen: the library is not started");
            return false;
        }
        LogOut();
        Report(PendingEventKind.StartState, "login");
        return true;
    }

    /// <summary>Logs in with a sign-in token or a user id; the credential itself is never logged or stored.</summary>
    internal bool Login(string? credential, bool byToken)
    {
        var export = byToken ? "UserTokenLogin" : "UserIdLogin";
        if (!IsStarted || State != "login")
        {
            Refuse(export, $"the library is in state \"{State}\", not \"login\"");
            return false;
        }
        var user = AccountLogin.UserOf(Options, credential, byToken, out var problem);
        if (user is null)
        {
            Refuse(export, problem!);
            return false;
        }
        if (Rules is null)
        {
            Refuse(export, "the game data did not load at start");
            return false;
        }
        if (byToken)
        {
            AdoptExistingSave(user);
        }
        if (!LoadPlayer(user, export))
        {
            return false;
        }
        IsLoggedIn = true;
        LastUserId = user;
        WriteSetting("lastUserId", user);
        Report(PendingEventKind.ProxyState, "lobby");
        return true;
    }

    /// <summary>
    /// Runs one operation on the logged-in player: it validates and changes the state; then the state is saved, the
    /// document and records report what changed, and only then are its answers queued.
    /// </summary>
    internal T Operate<T>(string export, T refused, Func<PlayerState, GameRules, MetaOperations, Outcome, T> operation)
    {
        if (!IsLoggedIn || Player is null || Rules is null || meta is null)
        {
            Refuse(export, IsStarted ? "no player is logged in" : "the library is not started");
            return refused;
        }
        var before = Fingerprint.Of(Player, SaveOptions);
        var outcome = new Outcome();
        var result = operation(Player, Rules, meta, outcome);
        var after = Fingerprint.Of(Player, SaveOptions);
        if (after.Whole != before.Whole)
        {
            if (!SavePlayer())
            {
                // Not on disk, so it did not happen: the state in memory goes back to what the disk holds.
                Player = JsonSerializer.Deserialize<PlayerState>(before.Whole, SaveOptions)!;
                ReportWarning($"{export}: refused, the player state could not be saved");
                return refused;
            }
            DocumentProjection.Write(Player, Document);
            QueueMeta(before.Player != after.Player, "PlayerUpdate");
            QueueMeta(before.Cards != after.Cards, "CardsUpdate");
            QueueMeta(before.Decks != after.Decks, "DecksUpdate");
            QueueMeta(before.Rewards != after.Rewards, "RewardsUpdate");
        }
        foreach (var answer in outcome.Answers)
        {
            PostInbound(answer);
        }
        return result;
    }

    /// <summary>
    /// Changes the logged-in player as one operation (the matches' results, and tests that prepare a player): saved,
    /// reported to the records and the document like any other.
    /// </summary>
    public bool ChangePlayer(Action<PlayerState> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return Operate(nameof(ChangePlayer), false, (state, _, _, _) =>
        {
            change(state);
            return true;
        });
    }

    internal bool IsShopEntryValid(ulong entry) =>
        Player is not null && Rules is not null && Shop.IsValid(Player, Rules, entry);

    internal bool SendRequest(string? name, string? json)
    {
        // A test's own responder answers without a player.
        var isMeta = name is not null && MetaRequests.Contains(name) && !Requests.HasResponder(name);
        if (isMeta && (!IsLoggedIn || Player is null))
        {
            Refuse("SendJsonRPC", $"request \"{name}\" needs a logged-in player");
            return false;
        }
        if (!Requests.TryAccept(name, json, out var answer, out var problem))
        {
            Refuse("SendJsonRPC", problem!);
            return false;
        }
        if (answer is not null)
        {
            PostInbound(answer);
        }
        else if (Requests.HasResponder(name!))
        {
            // A test's own responder answered (or chose not to).
        }
        else if (isMeta)
        {
            HandleMetaRequest(name!, json);
        }
        else if (name == "RequestTraining")
        {
            // The request it carries may be refused; the send answers so.
            return Match.Training(json);
        }
        else if (name == "MatchRPC")
        {
            // Every order is answered once through "MatchRPCResult", refused ones too.
            Match.Order(json);
        }
        return true;
    }

    private void HandleMetaRequest(string name, string? json)
    {
        var now = Now;
        Operate("SendJsonRPC " + name, false, (state, rules, ops, outcome) =>
        {
            switch (name)
            {
                case "MarkCardAsOld":
                    return MetaOperations.MarkCardAsOld(state, json);
                case "SetPlayerName":
                    MetaOperations.SetPlayerName(state, json, outcome);
                    break;
                case "RequestProfile":
                    ops.Profile(state, outcome);
                    break;
                case "DeleteMail":
                    ops.DeleteMail(state, json, outcome);
                    break;
                case "PayRewardConsume":
                    ops.PayRewardConsume(state, json, now, outcome);
                    break;
                case "RequestLeaderBoard":
                    MetaOperations.Leaderboard(state, outcome);
                    break;
                case "RequestHallOfFame":
                    MetaOperations.HallOfFame(state, outcome);
                    break;
                case "ConsumeQuest":
                    Quests.Consume(state, rules, json, now, outcome);
                    break;
                case "ShopBuyOffer":
                    Shop.BuyOffer(state, rules, json, now, outcome);
                    break;
                case "ShopBuyFixed":
                    Shop.BuyFixed(state, rules, json, outcome);
                    break;
                case "FtueComplete":
                    return ops.CompleteAchievement(state, json, now);
                case "AddCardsToDeck":
                    return DeckCopy.Apply(state, rules, json);
            }
            return true;
        });
    }

    internal DateTimeOffset Clock => Now;

    /// <summary>Counts the logouts (an end logs out too): a match delivery that began before one stops.</summary>
    internal int Session { get; private set; }

    internal bool AddListener(string? path, nint callback)
    {
        if (!IsStarted || callback == 0 || DocumentPath.Split(path, out var problem) is null)
        {
            Refuse("JsonDocAddListener", IsStarted ? $"\"{path}\" is no sound path, or the callback is null" : "the library is not started");
            return false;
        }
        var listener = new DocumentListener(path!, callback);
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
        return true;
    }

    internal void RemoveListener(string? path, nint callback)
    {
        if (path is not null)
        {
            listeners.Remove(new DocumentListener(path, callback));
        }
    }

    internal bool DocSet(string? path, string? json, out bool alreadyExists)
    {
        if (!Document.Set(path, json, out alreadyExists, out var problem))
        {
            Refuse("JsonDocSet", problem!);
            return false;
        }
        return true;
    }

    internal void ReportError(string text)
    {
        Keep(errors, text);
        ClientCallbacks.CallText(Callbacks.Error, text);
    }

    internal void ReportWarning(string text)
    {
        WarningCount++;
        Keep(warnings, text);
        ClientCallbacks.CallText(Callbacks.Warning, text);
    }

    /// <summary>How many warnings went out; an export that refuses without one adds its own (<see cref="Refuse"/>).</summary>
    internal long WarningCount { get; private set; }

    /// <summary>How many refusals of one export a second reach the warning callback; a caller in a loop cannot flood the log.</summary>
    public const int RefusalsPerSecond = 5;

    private readonly Dictionary<string, (DateTimeOffset Window, int Count)> refusals = new(StringComparer.Ordinal);

    /// <summary>Reports a refused export call with its reason, at most <see cref="RefusalsPerSecond"/> a second per export.</summary>
    internal void Refuse(string export, string reason)
    {
        var now = Now;
        var (window, count) = refusals.GetValueOrDefault(export);
        if (now - window >= TimeSpan.FromSeconds(1))
        {
            window = now;
            count = 0;
        }
        refusals[export] = (window, count + 1);
        if (count < RefusalsPerSecond)
        {
            ReportWarning($"{export}: refused, {reason}");
        }
        else if (count == RefusalsPerSecond)
        {
            ReportWarning($"{export}: refused again; further refusals this second are not reported");
        }
    }

    /// <summary>
    /// An export answered a refusal: unless it warned already (since <paramref name="warningsBefore"/>), it reports
    /// <paramref name="reason"/>, or first that the library is not started or nobody is logged in.
    /// </summary>
    internal void RefuseUnlessWarned(string export, long warningsBefore, string reason)
    {
        if (WarningCount == warningsBefore)
        {
            Refuse(export, RefusalReason(reason));
        }
    }

    /// <summary>Why an export that needs a logged-in player (or a match) refuses, when it said nothing itself.</summary>
    internal string RefusalReason(string what)
    {
        if (!IsStarted)
        {
            return "the library is not started";
        }
        return IsLoggedIn ? what : "no player is logged in";
    }

    /// <summary>An export failed: the client hears of it through its error callback; nothing crosses the boundary.</summary>
    internal void Fault(string export, Exception failure)
    {
        try
        {
            ReportError($"{export} failed: {failure.GetType().Name}: {failure.Message}");
        }
        catch (Exception)
        {
            // The error callback itself failed; there is nowhere left to report to.
        }
    }

    private string? ResolveDataFolder(string? dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder) || Path.IsPathRooted(dataFolder))
        {
            ReportError($"AppStart: the data folder \"{dataFolder}\" must be a path relative to the read-only data folder");
            return null;
        }
        var root = Path.GetFullPath(Options.ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, dataFolder));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!(full + Path.DirectorySeparatorChar).StartsWith(prefix, StringComparison.Ordinal))
        {
            ReportError($"AppStart: the data folder \"{dataFolder}\" leaves the read-only data folder");
            return null;
        }
        return full;
    }

    /// <summary>
    /// Builds the save's reader and writer metadata once, on any thread, so the first login does not pay for it on the
    /// frame. Touches no library state.
    /// </summary>
    public static void WarmUp() => _ = JsonSerializer.Deserialize<PlayerState>(JsonSerializer.Serialize(new PlayerState(), SaveOptions), SaveOptions);

    /// <summary>
    /// Starts reading the data folder <paramref name="dataRoot"/> (static entities, match tables, game rules) on a worker,
    /// so the start finds it read (or waits for the rest) instead of reading it on the frame. Touches no library state;
    /// what is wrong with the files is reported by the start.
    /// </summary>
    /// <returns>The read, done when the files are read.</returns>
    public static Task Preload(string dataRoot) => StartData.Preload(dataRoot);

    private static string SaveFolder(string userId) => Path.Combine("players", SaveFileName.For(userId));

    /// <summary>
    /// A player who logs in by token without a save of its own takes over the save of the install's previous player
    /// when that player's id is no user of the login server (a save made before the server's identities), so the
    /// move to the server loses no one's progress. The old file is kept beside it, renamed, so only the first to log
    /// in takes it; a save that does not read is left where it was.
    /// </summary>
    private void AdoptExistingSave(string userId)
    {
        var previous = LastUserId;
        if (Options.IsBackendUser is not { } isBackendUser || previous.Length == 0 || previous == userId)
        {
            return;
        }
        var old = SavePathFor(previous);
        if (File.Exists(SavePathFor(userId)) || !File.Exists(old) || isBackendUser(previous))
        {
            return;
        }
        TryAdopt(old, userId);
    }

    private void TryAdopt(string old, string userId)
    {
        PlayerState state;
        try
        {
            state = JsonSerializer.Deserialize<PlayerState>(File.ReadAllText(old), SaveOptions) ?? throw new FormatException("the save holds no player");
        }
        catch (Exception failure) when (failure is FormatException or JsonException or IOException or UnauthorizedAccessException)
        {
            ReportWarning($"Login: the previous player's save {old} does not read ({failure.Message}); it is left where it is and not taken over");
            return;
        }
        state.UserId = userId;
        var failed = new PlayerStore(Options.DataFolder, SaveFolder(userId)).SaveNow(JsonSerializer.Serialize(state, SaveOptions));
        if (failed is not null)
        {
            // The old save stays untouched where it was.
            ReportError("Login: taking over the previous player's save failed: " + failed);
            return;
        }
        var kept = old + ".adopted";
        try
        {
            File.Move(old, kept, overwrite: false);
        }
        catch (IOException failure)
        {
            kept = old;
            ReportWarning($"Login: the previous player's save stays at {old} ({failure.Message})");
        }
        ReportWarning($"Login: this player took over the save of the install's previous player; the old file is kept as {kept}");
    }

    /// <summary>
    /// Reads, checks and saves the player of <paramref name="userId"/>. A save that cannot be read stops the login and
    /// stays as it is; one that reads but cannot be used is set aside beside the earlier ones and the player starts
    /// afresh, told so; the login succeeds only once the player is on disk.
    /// </summary>
    private bool LoadPlayer(string userId, string export)
    {
        var rules = Rules!;
        var playerStore = new PlayerStore(Options.DataFolder, SaveFolder(userId));
        string? text = null;
        string? corrupt = null;
        try
        {
            text = playerStore.Load();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            ReportError($"{export}: the save {playerStore.FilePath} cannot be read ({failure.Message}); the login stops and the file is left as it is");
            return false;
        }
        catch (FormatException failure)
        {
            corrupt = failure.Message;
        }
        PlayerState? state = null;
        if (text is not null)
        {
            try
            {
                state = JsonSerializer.Deserialize<PlayerState>(text, SaveOptions) ?? throw new FormatException("the save holds no player");
                var repairs = new List<string>();
                corrupt = SaveCheck.Check(state, rules, Options.Clock.GetUtcNow(), repairs);
                if (corrupt is null && repairs.Count > 0)
                {
                    ReportWarning($"{export}: the save {playerStore.FilePath} was repaired: " + string.Join("; ", repairs));
                }
            }
            catch (Exception failure) when (failure is FormatException or JsonException)
            {
                corrupt = failure.Message;
            }
        }
        string? keptAs = null;
        if (corrupt is not null)
        {
            state = null;
            try
            {
                keptAs = playerStore.SetAside();
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                ReportError($"{export}: the save {playerStore.FilePath} is unusable ({corrupt}) and could not be set aside ({failure.Message}); the login stops and the file is left as it is");
                return false;
            }
            ReportError($"{export}: the saved player state {playerStore.FilePath} is unusable ({corrupt}); starting afresh, the old file is kept as {keptAs}");
        }
        if (state is not null && state.ClockMs > 0)
        {
            CarryOnFrom(DateTimeOffset.FromUnixTimeMilliseconds(state.ClockMs));
        }
        if (state is null)
        {
            state = NewPlayer.Create(userId, rules, Now);
            if (keptAs is not null)
            {
                state.Mails.Insert(0, new MailState { Type = "BasicText", Body = MailBody.Message(CorruptSaveMail) });
            }
        }
        state.UserId = userId;
        Document.Changed -= OnDocumentChanged;
        try
        {
            Document = state.Document is null ? new PlayerDocument() : PlayerDocument.Parse(state.Document, playerStore.FilePath);
        }
        catch (FormatException failure)
        {
            Document = new PlayerDocument();
            ReportError($"{export}: " + failure.Message + "; the document is rebuilt from the player state");
        }
        Document.EnsureDefaults(state.SeasonEndMs);
        Document.Changed += OnDocumentChanged;
        Calendar.Advance(state, rules, Now);
        MatchHost.SettleLeftMatch(state, rules, Now);
        DocumentProjection.Write(state, Document);
        var failed = playerStore.SaveNow(SaveText(state));
        if (failed is not null)
        {
            ReportError($"{export}: refused, {failed}");
            return false;
        }
        store = playerStore;
        Player = state;
        lastSave = Now;
        return true;
    }

    /// <summary>The text of the mail that tells a player whose save was unusable that it was kept aside.</summary>
    public const string CorruptSaveMail = "mail_save_set_aside";

    private void LogOut()
    {
        // A match belongs to the login that asked for it.
        Session++;
        Match.EndSession();
        if (Player is not null)
        {
            SavePlayer();
        }
        store?.Flush();
        IsLoggedIn = false;
        Player = null;
    }

    private bool SavePlayer()
    {
        if (Player is null || store is null)
        {
            return false;
        }
        lastSave = Now;
        var failure = store.SaveNow(SaveText(Player));
        if (failure is not null)
        {
            ReportError(failure);
            return false;
        }
        return true;
    }

    private string SaveText(PlayerState state)
    {
        // Every save remembers the library's time, so a restart with the clock set back carries on from it.
        state.ClockMs = Math.Max(state.ClockMs, Now.ToUnixTimeMilliseconds());
        state.Document = Document.Serialize();
        return JsonSerializer.Serialize(state, SaveOptions);
    }

    private void QueueMeta(bool changed, string update)
    {
        if (changed)
        {
            pending.Add(new PendingEvent { Kind = PendingEventKind.Meta, First = "MetaPlayer", Second = update, Due = Now });
        }
    }

    private string ReadSetting(string key)
    {
        try
        {
            return Callbacks.CallReadKeyValue(key) ?? string.Empty;
        }
        catch (Exception failure)
        {
            Fault("read setting", failure);
            return string.Empty;
        }
    }

    private void WriteSetting(string key, string value)
    {
        if (Callbacks.WriteKeyValue != 0 && !Callbacks.CallWriteKeyValue(key, value))
        {
            ReportWarning($"the client did not store the setting \"{key}\"");
        }
    }

    private void OnDocumentChanged(string path, string value)
    {
        if (IsStarted)
        {
            pending.Add(new PendingEvent { Kind = PendingEventKind.DocumentChange, First = path, Second = value, Due = Now });
        }
    }

    private void Report(PendingEventKind kind, string next)
    {
        pending.Add(new PendingEvent { Kind = kind, First = next, Second = State, Due = Now });
        State = next;
    }

    private void Deliver()
    {
        delivering = true;
        var startedIn = generation;
        var now = Now;
        var limit = pending.Count;
        var kept = 0;
        try
        {
            for (var i = 0; i < limit; i++)
            {
                var item = pending[i];
                if (item.Due > now)
                {
                    pending[kept++] = item;
                    continue;
                }
                try
                {
                    Dispatch(item);
                }
                catch (Exception failure)
                {
                    Fault("AppTrigger (" + item.Kind + ")", failure);
                }
                if (generation != startedIn)
                {
                    // The client ended the library from inside a callback: the queue is gone.
                    return;
                }
            }
            // Events queued by the client during delivery sit behind `limit` and wait for the next AppTrigger.
            pending.RemoveRange(kept, limit - kept);
        }
        finally
        {
            delivering = false;
        }
    }

    private void Dispatch(PendingEvent item)
    {
        switch (item.Kind)
        {
            case PendingEventKind.StartState:
                ClientCallbacks.CallState(Callbacks.StartState, item.First, item.Second ?? string.Empty);
                break;
            case PendingEventKind.ProxyState:
                ClientCallbacks.CallState(Callbacks.ProxyState, item.First, item.Second ?? string.Empty);
                break;
            case PendingEventKind.ErrorState:
                ClientCallbacks.CallState(Callbacks.ErrorState, item.First, item.Second ?? string.Empty);
                break;
            case PendingEventKind.Inbound:
                if (!Callbacks.CallInbound(item.First, item.Second))
                {
                    ReportWarning($"inbound request \"{item.First}\" was not handled by the client");
                }
                break;
            case PendingEventKind.DocumentChange:
                NotifyListeners(item.First, item.Second ?? string.Empty);
                break;
            case PendingEventKind.Meta:
                ClientCallbacks.CallState(Callbacks.Meta, item.First, item.Second ?? string.Empty);
                break;
            case PendingEventKind.DebugLines:
                Callbacks.CallDebugLines(item.Lines!, item.Color);
                break;
            case PendingEventKind.DebugSpheres:
                Callbacks.CallDebugSpheres(item.Spheres!, item.Color, item.Flat);
                break;
        }
    }

    private void NotifyListeners(string path, string value)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            // A listener removed by an earlier callback of this change is not called.
            if (!listeners.Contains(listener))
            {
                continue;
            }
            if (DocumentPath.IsAtOrBelow(path, listener.Path))
            {
                ClientCallbacks.CallListener(listener.Callback, listener.Path, path, value, 0);
            }
            else if (DocumentPath.IsAtOrBelow(listener.Path, path))
            {
                ClientCallbacks.CallListener(listener.Callback, listener.Path, listener.Path, Document.Find(listener.Path) ?? string.Empty, 0);
            }
        }
    }

    private static void Keep(List<string> texts, string text)
    {
        if (texts.Count == ReportsKept)
        {
            texts.RemoveAt(0);
        }
        texts.Add(text);
    }

    private void ReportSaveFailure()
    {
        var failure = store?.TakeFailure();
        if (failure is not null)
        {
            ReportError(failure);
        }
    }
}
