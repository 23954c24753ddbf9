namespace Services.Backend;

/// <summary>Remote configuration: defaults, fetched values that override them, and refreshes.</summary>
public interface IRemoteConfiguration
{
    /// <summary>True once <see cref="Init"/> has succeeded.</summary>
    bool Enabled { get; }

    /// <summary>The next refresh ignores the cache.</summary>
    bool ForceRefresh { get; set; }

    /// <summary>Installs the defaults; throws a <see cref="ServiceException"/> when it cannot start.</summary>
    void Init(IReadOnlyDictionary<string, string> defaults);

    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>The fetched value of <paramref name="key"/>, else its default, else empty.</summary>
    string GetString(string key);

    /// <summary>Fetches the values; answers true on success, false on failure or while a refresh runs (main thread).</summary>
    void UpdateValues(Action<bool> callback);
}
