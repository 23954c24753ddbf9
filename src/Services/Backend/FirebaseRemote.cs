using System.Globalization;

namespace Services.Backend;

/// <summary>Remote configuration, process-wide, with the wrapper's own map of defaults.</summary>
public static class FirebaseRemote
{
    private static readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);

    /// <summary>True once remote configuration started; false before.</summary>
    public static bool Enabled => ServiceRegistry.Current.RemoteConfiguration.Enabled;

    /// <summary>The next refresh ignores the cache.</summary>
    public static bool ForceRefresh
    {
        get => ServiceRegistry.Current.RemoteConfiguration.ForceRefresh;
        set => ServiceRegistry.Current.RemoteConfiguration.ForceRefresh = value;
    }

    /// <summary>Installs <paramref name="initialDefaults"/> and, with <paramref name="updateValues"/>, starts a refresh; throws when the service cannot start.</summary>
    public static void Init(IReadOnlyDictionary<string, string> initialDefaults, bool updateValues = true)
    {
        ArgumentNullException.ThrowIfNull(initialDefaults);
        foreach (var (key, value) in initialDefaults)
        {
            defaults[key] = value;
        }
        var service = ServiceRegistry.Current.RemoteConfiguration;
        service.Init(defaults);
        if (updateValues)
        {
            service.UpdateValues(static _ => { });
        }
    }

    /// <summary>Makes <paramref name="value"/> the default of <paramref name="key"/> and hands the whole map to the service.</summary>
    public static void SetDefault(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        defaults[key] = value ?? string.Empty;
        ServiceRegistry.Current.RemoteConfiguration.SetDefaults(defaults);
    }

    /// <summary>The key's value (fetched, else default) as text or as a boolean.</summary>
    public static T GetValue<T>(string key)
    {
        var text = ServiceRegistry.Current.RemoteConfiguration.GetString(key);
        if (typeof(T) == typeof(string))
        {
            return (T)(object)text;
        }
        if (typeof(T) == typeof(bool))
        {
            return (T)(object)(bool.TryParse(text, out var flag) ? flag : text == "1");
        }
        if (typeof(T) == typeof(long))
        {
            return (T)(object)(long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0L);
        }
        throw new NotSupportedException($"remote configuration values are read as text, boolean or integer, not {typeof(T).Name}");
    }

    /// <summary>Fetches the remote values; true on success, false on failure or while a refresh runs (main thread).</summary>
    public static void UpdateValues(Action<bool> callback) => ServiceRegistry.Current.RemoteConfiguration.UpdateValues(callback);

    /// <summary>Forgets the defaults (tests).</summary>
    public static void Reset() => defaults.Clear();
}
