using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace LoginServer;

/// <summary>
/// The running server: Kestrel on the given address with the login, back-end and sign-in routes over one store. It
/// logs no request, query or body. Start it in-process with <see cref="Start"/>; dispose it to stop it.
/// </summary>
public sealed class LoginServerHost : IDisposable
{
    private readonly WebApplication app;
    private readonly WebApplication? profileApp;

    private LoginServerHost(WebApplication app, WebApplication? profileApp, AccountStore store, string baseAddress, string? profilePortAddress)
    {
        this.app = app;
        this.profileApp = profileApp;
        Store = store;
        BaseAddress = baseAddress;
        ProfilePortAddress = profilePortAddress;
    }

    /// <summary>The server's own address, ending in "/".</summary>
    public string BaseAddress { get; }

    /// <summary>The login server's address, ending in "game-login/".</summary>
    public string LoginAddress => BaseAddress + "game-login/";

    /// <summary>The back-end identity's address, ending in "backend/".</summary>
    public string BackendAddress => BaseAddress + "backend/";

    /// <summary>The local sign-in provider's address, ending in "signin/".</summary>
    public string SigninAddress => BaseAddress + "signin/";

    /// <summary>The player-profile service beside the login routes.</summary>
    public string ProfileAddress => BaseAddress + ProfileRoutes.Path.TrimStart('/');

    /// <summary>The profile service on its own port ("…:PORT/getplayerprofile", the port bound), or null when that port was not free or not asked.</summary>
    public string? ProfilePortAddress { get; }

    public AccountStore Store { get; }

    /// <summary>The back-end user a live ID token was issued to, or null: the check the game's library trusts.</summary>
    public string? UserOfIdToken(string token) => string.IsNullOrEmpty(token) || token.Length > RequestRules.MaxValueLength
        ? null
        : Store.Check(token, TokenPurpose.Id);

    /// <summary>Builds the app and starts listening; the answer comes once the port is bound.</summary>
    public static LoginServerHost Start(LoginServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The store (opening SQLite) and the profile port's own app do not depend on the main app: they get ready on
        // workers beside it, so the server listens sooner after process start.
        AccountStore? store = null;
        WebApplication? profileApp = null;
        var opening = Task.Run(() =>
        {
            CreateOwnerOnlyFolder(options.DataFolder);
            store = new AccountStore(Path.Combine(options.DataFolder, "accounts.db"), options.Clock);
        });
        var profileStart = options.ProfilePort is { } port ? Task.Run(() => profileApp = StartProfilePort(port, options.PlayerProfiles)) : Task.CompletedTask;
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "LoginServer", ContentRootPath = AppContext.BaseDirectory });
            // Queries and bodies carry tokens: nothing about requests is logged.
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls(options.Url);
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = RequestRules.MaxBodyBytes);
            app = builder.Build();
            opening.GetAwaiter().GetResult();
            var accounts = store!;
            app.Use(async (context, next) =>
            {
                if (HttpMethods.IsPost(context.Request.Method) && !RequestRules.IsJson(context.Request))
                {
                    await ErrorCode.Refuse(ErrorCode.UnsupportedMediaType).ExecuteAsync(context);
                    return;
                }
                await next(context);
            });
            LoginRoutes.Map(app, accounts, options.Profiles);
            BackendRoutes.Map(app, accounts, new SignUpLimit(options.SignUpsPerWindow, options.SignUpWindow, options.Clock));
            SigninRoutes.Map(app, accounts, options.ProviderKey);
            ProfileRoutes.Map(app, ProfileRoutes.Path, options.PlayerProfiles);
            app.StartAsync().GetAwaiter().GetResult();
            profileStart.GetAwaiter().GetResult();
        }
        catch
        {
            // Whatever got ready beside the failed part is let go before the failure goes on.
            (app as IDisposable)?.Dispose();
            Settle(opening);
            store?.Dispose();
            Settle(profileStart);
            Stop(profileApp);
            throw;
        }
        var profileAddress = profileApp is null ? null : BoundAddress(profileApp) + ProfileRoutes.OwnPortPath;
        return new LoginServerHost(app, profileApp, store!, BoundAddress(app) + "/", profileAddress);
    }

    // Waits for a start beside the failed one; its own failure is not the one reported.
    private static void Settle(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // The first failure goes on; this one's part is let go by the caller when it got made.
        }
    }

    // The address the app listens on, its port bound (a port 0 asked for becomes the free one taken), without a "/".
    private static string BoundAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

    // The folder holds everyone's tokens: only its owner may enter it.
    private static void CreateOwnerOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The profile service alone on its own loopback port; null when the port is taken (the service then runs without it).</summary>
    private static WebApplication? StartProfilePort(int port, IPlayerProfiles? profiles)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "LoginServer", ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = RequestRules.MaxBodyBytes);
        var app = builder.Build();
        ProfileRoutes.Map(app, ProfileRoutes.OwnPortPath, profiles);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
            return app;
        }
        catch (IOException)
        {
            ((IDisposable)app).Dispose();
            return null;
        }
    }

    /// <summary>Stops both apps side by side, then closes the store.</summary>
    public void Dispose()
    {
        var profileStop = profileApp is null ? Task.CompletedTask : Task.Run(() => Stop(profileApp));
        Stop(app);
        profileStop.GetAwaiter().GetResult();
        Store.Dispose();
    }

    private static void Stop(WebApplication? app)
    {
        if (app is null)
        {
            return;
        }
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}
