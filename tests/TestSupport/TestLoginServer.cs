using LoginServer;

namespace TestSupport;

/// <summary>
/// One login server per test process on a free loopback port over a temporary folder: the back-end identity every
/// test device signs in with. Users never collide (each sign-up is a new user), so tests share it.
/// </summary>
public static class TestLoginServer
{
    public const string ProviderKey = "test-provider-key";

    private static readonly Lazy<LoginServerHost> shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Services.Backend.HttpBackendIdentity> identity = new(() => new Services.Backend.HttpBackendIdentity(Shared.BackendAddress));

    public static LoginServerHost Shared => shared.Value;

    /// <summary>The shared server's identity service, as a device reaches it.</summary>
    public static Services.Backend.HttpBackendIdentity Identity => identity.Value;

    private static LoginServerHost Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-test-login-" + Guid.NewGuid().ToString("N"));
        // Every test signs up from this machine: the per-address limit would refuse them.
        var server = LoginServerHost.Start(new LoginServerOptions { DataFolder = folder, ProviderKey = ProviderKey, SignUpsPerWindow = 0 });
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            server.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return server;
    }
}
