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

    private static IDictionary<string, object>? defaults;
    private static IRemoteConfiguration? service;
    private static bool isRefreshing;

    /// <summary>The next fetch ignores the service's cache.</summary>
    public static bool ForceRefresh { get; set; }

    /// <summary>True once remote configuration started (for the service set in use).</summary>
    public static bool Enabled => service is not null && ReferenceEquals(service, ServiceRegistry.Current.RemoteConfiguration);

    /// <summary>Names this build of the application: its version and commit.</summary>
    public static Func<string> BuildIdentifier { get; set; } = DefaultBuildIdentifier;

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
        var remote = ServiceRegistry.Current.RemoteConfiguration;
        remote.Init();
        defaults = initialDefaults;
        if (PlayerPrefs.GetString(FirstInitKey, string.Empty) != BuildIdentifier())
        {
            ForceRefresh = true;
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
        service = remote;
        isRefreshing = false;
        if (updateValues)
        {
            UpdateValues(null);
        }
    }

    /// <summary>Makes <paramref name="value"/> the default of <paramref name="key"/> and hands the whole map to the service.</summary>
    public static void SetDefault(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!Enabled || defaults is null)
        {
            return;
        }
        defaults[key] = value ?? string.Empty;
        service!.SetDefaults(defaults);
    }

    /// <summary>The value of <paramref name="key"/>, read through the view the type asks for; a value that does not convert throws.</summary>
    public static T GetValue<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var value = (Enabled ? service! : ServiceRegistry.Current.RemoteConfiguration).GetValue(key);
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
        if (!Enabled)
        {
            Log.Error("remote configuration is not started");
            callback?.Invoke(false);
            return;
        }
        if (isRefreshing)
        {
            Log.Error("Already Updating values");
            callback?.Invoke(false);
            return;
        }
        if (ForceRefresh)
        {
            Log.Info("Force refreshing");
        }
        isRefreshing = true;
        var remote = service!;
        remote.FetchAsync(ForceRefresh ? TimeSpan.Zero : remote.DefaultCacheExpiration, outcome =>
        {
            isRefreshing = false;
            var result = false;
            if (outcome.IsFaulted)
            {
                LogFailure(remote.Info, outcome.Exception);
            }
            else if (!outcome.IsCanceled && remote.Info.LastFetchStatus == LastFetchStatus.Success)
            {
                remote.ActivateFetched();
                ForceRefresh = false;
                PlayerPrefs.SetString(FirstInitKey, BuildIdentifier());
                PlayerPrefs.Save();
                result = true;
            }
            callback?.Invoke(result);
        });
    }

    /// <summary>Forgets the defaults and the started service (tests).</summary>
    public static void Reset()
    {
        defaults = null;
        service = null;
        isRefreshing = false;
        ForceRefresh = false;
        BuildIdentifier = DefaultBuildIdentifier;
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

    private static string DefaultBuildIdentifier()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(FirebaseRemote).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? string.Empty;
        var version = Engine.Hosting.EngineHost.Current is null ? string.Empty : Engine.Platform.Application.version;
        return version + "/" + informational;
    }
}
