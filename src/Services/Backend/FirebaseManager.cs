namespace Services.Backend;

/// <summary>The start of the back-end services; every other back-end wrapper refuses to start before it succeeded.</summary>
public static class FirebaseManager
{
    public static bool IsInitialized => ServiceRegistry.Current.Bootstrap.IsInitialized;

    /// <summary>Starts the back-end services; <paramref name="result"/> hears true or false on the main thread.</summary>
    public static void Init(Action<bool> result) => ServiceRegistry.Current.Bootstrap.Init(result);
}
