/*
 * Holds up to three dictionaries of texts: defaults set by code, values read by the last fetch,
 * and values in force. FetchAsync only fills the fetched one; readers see nothing new until
 * ActivateFetched moves it into force, so the order is Init, SetDefaults, FetchAsync,
 * ActivateFetched, then GetValue. GetValue looks in the active values first, then in the defaults.
 * Info is replaced before each fetch callback runs, so the callback can read the outcome there,
 * which it must do because throttling and plain failure also complete without a fault.
 */
using System.Globalization;
using System.Text.Json;

namespace Services.Backend;

/// <summary>
/// Remote configuration read from "remoteconfig.json" in the persistent data folder: a JSON object of keys to texts,
/// numbers or booleans, standing in for the server's values. Without that file the service cannot start, so settings
/// stay in the preference store. A fetch rereads the file (unless the cache is still fresh) and answers on the main
/// thread with success, failure or throttling as <see cref="NextFetch"/> says; the hook can fault it.
/// </summary>
public sealed class LocalRemoteConfiguration : IRemoteConfiguration
{
    /// <summary>The file name in the persistent data folder.</summary>
    public const string FileName = "remoteconfig.json";

    private readonly string path;
    private readonly Func<DateTime> utcNow;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when no fetched values await activation; a second fetch before activation replaces
    /// them.
    /// </summary>
    private Dictionary<string, string>? fetched;
    /// <summary>
    /// MinValue makes the first fetch look far older than a normal cache expiration, so it reads
    /// the file.
    /// </summary>
    private DateTime lastSuccess = DateTime.MinValue;

    public LocalRemoteConfiguration(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        path = Path.Combine(persistentFolder, FileName);
        this.utcNow = utcNow ?? DefaultNow;
        Log = new ServiceCallLog("remoteconfig", persistentFolder);
    }

    public ServiceHook Hook { get; } = new();

    public ServiceCallLog Log { get; }

    /// <summary>How the next fetches end.</summary>
    public FetchAnswer NextFetch { get; set; }

    /// <summary>How long a throttled fetch keeps the service refusing.</summary>
    public TimeSpan ThrottleTime { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>The cache expiration of every fetch asked, in order (tests).</summary>
    public List<TimeSpan> Fetches { get; } = new();

    /// <summary>How many fetches read the file (tests).</summary>
    public int Refreshes { get; private set; }

    /// <summary>
    /// Both times start at MinValue, so no throttling window is open at first.
    /// </summary>
    public ConfigInfo Info { get; private set; } = new(DateTime.MinValue, DateTime.MinValue, LastFetchStatus.Pending, FetchFailureReason.Invalid);

    public TimeSpan DefaultCacheExpiration => TimeSpan.FromHours(12);

    /// <summary>
    /// Checks only that the file exists; malformed content shows up later, as a faulted fetch.
    /// </summary>
    public void Init()
    {
        Hook.ThrowIfFailing("remote configuration", nameof(Init));
        if (!File.Exists(path))
        {
            throw new ServiceException($"remote configuration: {path} does not exist; settings stay local");
        }
        Log.Record(nameof(Init));
    }

    /// <summary>
    /// Replaces the whole set of defaults instead of merging. The copy is built first, so an
    /// exception while enumerating leaves the old defaults in place; a repeated key keeps its last
    /// value.
    /// </summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            copy[key] = Text(value);
        }
        defaults = copy;
        Log.Record(nameof(SetDefaults), ("count", copy.Count.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// An unknown key gives an empty text marked StaticValue rather than an exception, so callers
    /// tell "not set" from "set to empty" by the source.
    /// </summary>
    public RemoteValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (active.TryGetValue(key, out var remote))
        {
            return new RemoteValue(remote, ValueSource.RemoteValue);
        }
        return defaults.TryGetValue(key, out var fallback)
            ? new RemoteValue(fallback, ValueSource.DefaultValue)
            : new RemoteValue(string.Empty, ValueSource.StaticValue);
    }

    public void FetchAsync(TimeSpan cacheExpiration, Action<TaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Fetches.Add(cacheExpiration);
        Log.Record(nameof(FetchAsync), ("cacheExpiration", cacheExpiration.TotalSeconds.ToString(CultureInfo.InvariantCulture)));
        // The request is recorded at once, but the hook, the clock and NextFetch are consulted
        // inside this callback, so a change made before it runs still counts.
        Hook.Answer(nameof(FetchAsync), () =>
        {
            if (Hook.IsFailing(nameof(FetchAsync), out var error))
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                done(TaskOutcome.Faulted(new AggregateException(new FirebaseException(2, error))));
                return;
            }
            var now = utcNow();
            // Throttling is tested before the cache, so even a fetch the cache could satisfy is
            // refused while the window is open.
            if (NextFetch == FetchAnswer.Throttled || now < Info.ThrottledEndTime)
            {
                // An open window keeps its end instead of being extended. With a ThrottleTime of
                // one minute, a throttled fetch at 12:00:00 sets 12:01:00; another at 12:00:30 is
                // refused with the same end, and at 12:01:00 the window no longer blocks.
                var end = now < Info.ThrottledEndTime ? Info.ThrottledEndTime : now + ThrottleTime;
                Info = Info with { ThrottledEndTime = end, LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled };
                done(TaskOutcome.Completed);
                return;
            }
            if (NextFetch == FetchAnswer.Failure)
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                done(TaskOutcome.Completed);
                return;
            }
            // Zero or a negative expiration skips the cache and rereads the file. With 12 hours, a
            // fetch 11 hours after the last successful read succeeds without reading, and leaves
            // FetchTime and any values awaiting activation untouched.
            if (cacheExpiration > TimeSpan.Zero && now - lastSuccess < cacheExpiration)
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Success };
                done(TaskOutcome.Completed);
                return;
            }
            // Only the read is inside the try, so an exception from the caller's callback is not
            // mistaken for a failed fetch. When Read throws, the earlier fetched and active values
            // stay as they were.
            try
            {
                fetched = Read();
                Refreshes++;
            }
            catch (ServiceException e)
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                done(TaskOutcome.Faulted(e));
                return;
            }
            lastSuccess = now;
            Info = Info with { FetchTime = now, LastFetchStatus = LastFetchStatus.Success };
            done(TaskOutcome.Completed);
        });
    }

    /// <summary>
    /// Returns true once per set of fetched values; a repeat call, or one after a fetch answered
    /// from the cache, returns false if nothing is waiting. Keys absent from the new set fall back
    /// to their defaults, since the active set is replaced whole.
    /// </summary>
    public bool ActivateFetched()
    {
        if (fetched is null)
        {
            return false;
        }
        active = fetched;
        fetched = null;
        Log.Record(nameof(ActivateFetched));
        return true;
    }

    private static DateTime DefaultNow() => global::Engine.Timing.Time.UtcNow;

    /// <summary>
    /// Gives defaults the same text form as values from the file: lower-case booleans, and numbers
    /// with a point whatever the machine's culture, so 0.5 is "0.5".
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => string.Empty,
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private Dictionary<string, string> Read()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ServiceException($"remote configuration: {path} is not a JSON object");
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                // Numbers keep their spelling from the file, so 1e3 stays "1e3" and is parsed only
                // when a numeric view is read. Null, arrays and objects reject the whole file, and
                // a duplicate name keeps its last value.
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => member.Value.GetRawText(),
                    _ => throw new ServiceException($"remote configuration: {path}: \"{member.Name}\" is not a text, number or boolean"),
                };
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ServiceException($"remote configuration: {path} cannot be read: {e.Message}", e);
        }
    }
}
