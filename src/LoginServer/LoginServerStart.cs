namespace LoginServer;

/// <summary>
/// A server whose ports are bound and whose apps are starting on a worker: its addresses serve at once, and a
/// request sent before it answers waits for it.
/// </summary>
public sealed class LoginServerStart
{
    private readonly Task running;
    private LoginServerHost? server;

    /// <summary>A start on bound ports: <paramref name="run"/> builds and starts the apps on a worker.</summary>
    internal LoginServerStart(string baseAddress, string? profilePortAddress, Func<LoginServerHost> run)
    {
        BaseAddress = baseAddress;
        ProfilePortAddress = profilePortAddress;
        running = Task.Run(() => server = run());
    }

    /// <summary>A server already answering.</summary>
    internal LoginServerStart(LoginServerHost started)
    {
        BaseAddress = started.BaseAddress;
        ProfilePortAddress = started.ProfilePortAddress;
        server = started;
        running = Task.CompletedTask;
    }

    /// <summary>The server's own address, ending in "/".</summary>
    public string BaseAddress { get; }

    /// <summary>The login server's address, ending in "game-login/".</summary>
    public string LoginAddress => BaseAddress + LoginServerHost.LoginPath;

    /// <summary>The back-end identity's address, ending in "backend/".</summary>
    public string BackendAddress => BaseAddress + LoginServerHost.BackendPath;

    /// <summary>The local sign-in provider's address, ending in "signin/".</summary>
    public string SigninAddress => BaseAddress + LoginServerHost.SigninPath;

    /// <summary>The profile service on its own port, or null when that port was not free or not asked.</summary>
    public string? ProfilePortAddress { get; }

    /// <summary>True once the server answers requests or its start failed.</summary>
    public bool IsDone => running.IsCompleted;

    /// <summary>The running server, waited for; a failure to start surfaces here.</summary>
    public LoginServerHost Server
    {
        get
        {
            running.GetAwaiter().GetResult();
            return server!;
        }
    }

    /// <summary>Completes when the server answers requests; faulted when its start failed.</summary>
    public Task Running => running;
}
