namespace Services.Backend;

/// <summary>The remote-configuration service: defaults, fetched values that are activated over them, and fetch information.</summary>
public interface IRemoteConfiguration
{
    /// <summary>Checks the service can start; throws a <see cref="ServiceException"/> when it cannot.</summary>
    void Init();

    void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults);

    RemoteValue GetValue(string key);

    /// <summary>Fetches the server's values (kept apart until <see cref="ActivateFetched"/>); answers on the main thread.</summary>
    void FetchAsync(TimeSpan cacheExpiration, Action<TaskOutcome> done);

    /// <summary>Makes the fetched values the active ones; false when there was nothing new.</summary>
    bool ActivateFetched();

    ConfigInfo Info { get; }

    TimeSpan DefaultCacheExpiration { get; }
}
