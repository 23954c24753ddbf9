using System.Globalization;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Storage;

namespace Services.Backend;

/// <summary>
/// Remote configuration, process-wide: a map of defaults, a fetch forced once per build of the application, and typed
/// reads. Answers reach the main thread.
/// </summary>
public static class FirebaseRemote
{
    /// <summary>The preference holding the build whose configuration was last fetched and activated.</summary>
    public const string FirstInitKey = "REMOTE_FIRST_INIT";

    /// <summary>The next fetch ignores the service's cache.</summary>
    public static bool ForceRefresh { get => State.remoteForceRefresh; set => State.remoteForceRefresh = value; }

    /// <summary>True once remote configuration started (for the service set in use).</summary>
    public static bool Enabled => State.remote is not null;

    /// <summary>Names this build of the application (tests name their own).</summary>
    public static Func<string> BuildIdentifier { get => State.buildIdentifier; set => State.buildIdentifier = value ?? throw new ArgumentNullException(nameof(value)); }

    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    /// <summary>
    /// Starts remote configuration with <paramref name="initialDefaults"/>, kept by reference, and with
    /// <paramref name="updateValues"/> fetches at once. Throws before the back-end services started, or when the
    /// service cannot start. A second start keeps the first map.
    /// </summary>
    public static void Init(IDictionary<string, object> initialDefaults, bool updateValues = true)
    {
        ArgumentNullException.ThrowIfNull(initialDefaults);
        if (!FirebaseManager.Initialized)
        {
            throw new ServiceException(FirebaseAuthentication.NotStartedMessage);
        }
        if (Enabled)
        {
            return;
        }
        var state = State;
        var remote = ServiceRegistry.Current.RemoteConfiguration;
        remote.Init();
        var defaults = state.remoteDefaults = initialDefaults;
        if (PlayerPrefs.GetString(FirstInitKey, string.Empty) != state.buildIdentifier())
        {
            state.remoteForceRefresh = true;
        }
        // A default the service already holds (a setting stored earlier) wins over the one passed in.
        foreach (var key in defaults.Keys.ToArray())
        {
            var held = remote.GetValue(key);
            if (held.Source == ValueSource.DefaultValue)
            {
                defaults[key] = held.StringValue;
            }
        }
        defaults["DUMMY"] = string.Empty;
        remote.SetDefaults(defaults);
        state.remote = remote;
        state.remoteRefreshing = false;
        if (updateValues)
        {
            UpdateValues(null);
        }
    }

    /// <summary>Makes <paramref name="value"/> the default of <paramref name="key"/> and hands the whole map to the service.</summary>
    public static void SetDefault(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (State is not { remote: { } remote, remoteDefaults: { } defaults })
        {
            return;
        }
        defaults[key] = value ?? string.Empty;
        remote.SetDefaults(defaults);
    }

    /// <summary>The value of <paramref name="key"/>, read through the view the type asks for; a value that does not convert throws.</summary>
    public static T GetValue<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var value = (State.remote ?? ServiceRegistry.Current.RemoteConfiguration).GetValue(key);
        var type = typeof(T);
        object picked = type == typeof(string) ? value.StringValue
            : type == typeof(int) ? value.LongValue
            : type == typeof(float) || type == typeof(double) ? value.DoubleValue
            : type == typeof(bool) ? value.BooleanValue
            : value.ByteArrayValue;
        return (T)Convert.ChangeType(picked, type, CultureInfo.InvariantCulture);
    }

    /// <summary>Fetches, then activates; <paramref name="callback"/> hears true on success, false otherwise (main thread).</summary>
    public static void UpdateValues(Action<bool>? callback)
    {
        var state = State;
        if (state.remote is not { } remote)
        {
            Log.Error("remote configuration is not started");
            callback?.Invoke(false);
            return;
        }
        if (state.remoteRefreshing)
        {
            Log.Error("Already Updating values");
            callback?.Invoke(false);
            return;
        }
        if (state.remoteForceRefresh)
        {
            Log.Info("Force refreshing");
        }
        state.remoteRefreshing = true;
        remote.FetchAsync(state.remoteForceRefresh ? TimeSpan.Zero : remote.DefaultCacheExpiration, outcome =>
        {
            state.remoteRefreshing = false;
            var result = false;
            if (outcome.IsFaulted)
            {
                LogFailure(remote.Info, outcome.Exception);
            }
            else if (!outcome.IsCanceled && remote.Info.LastFetchStatus == LastFetchStatus.Success)
            {
                remote.ActivateFetched();
                state.remoteForceRefresh = false;
                PlayerPrefs.SetString(FirstInitKey, state.buildIdentifier());
                PlayerPrefs.Save();
                result = true;
            }
            callback?.Invoke(result);
        });
    }

    private static void LogFailure(ConfigInfo info, Exception? error)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Fetch time : {0}\nThrottleEnd : {1}\nFetchStatus : {2}\n FetchFailureReason : {3}",
            info.FetchTime, info.ThrottledEndTime, info.LastFetchStatus, info.LastFetchFailureReason));
        if (error is null)
        {
            return;
        }
        Log.Error(error.Message);
        var inner = error is AggregateException aggregate ? aggregate.InnerExceptions : (IEnumerable<Exception>)(error.InnerException is { } one ? [one] : []);
        foreach (var e in inner)
        {
            Log.Error(e.ToString());
            if (e is FirebaseException firebase)
            {
                Log.Error("firebase error code: " + firebase.ErrorCode.ToString(CultureInfo.InvariantCulture));
                if (!string.IsNullOrEmpty(firebase.Message))
                {
                    Log.Error(firebase.Message);
                }
            }
        }
    }

    /// <summary>Names this build of the application: its version and commit.</summary>
    internal static string DefaultBuildIdentifier()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(FirebaseRemote).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? string.Empty;
        var version = Engine.Hosting.EngineHost.Current is null ? string.Empty : Engine.Platform.Application.version;
        return version + "/" + informational;
    }
}
