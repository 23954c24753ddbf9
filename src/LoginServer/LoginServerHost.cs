using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace LoginServer;

/// <summary>
/// The running server: Kestrel on the given address with the login, back-end and sign-in routes over one store. It
/// logs no request, query or body. Start it in-process with <see cref="Start"/>; dispose it to stop it.
/// </summary>
public sealed class LoginServerHost : IDisposable
{
    internal const string LoginPath = "game-login/";
    internal const string BackendPath = "backend/";
    internal const string SigninPath = "signin/";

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
    public string LoginAddress => BaseAddress + LoginPath;

    /// <summary>The back-end identity's address, ending in "backend/".</summary>
    public string BackendAddress => BaseAddress + BackendPath;

    /// <summary>The local sign-in provider's address, ending in "signin/".</summary>
    public string SigninAddress => BaseAddress + SigninPath;

    /// <summary>The player-profile service beside the login routes.</summary>
    public string ProfileAddress => BaseAddress + ProfileRoutes.Path.TrimStart('/');

    /// <summary>The profile service on its own port ("…:PORT/getplayerprofile", the port bound), or null when that port was not free or not asked.</summary>
    public string? ProfilePortAddress { get; }

    public AccountStore Store { get; }

    /// <summary>The back-end user a live ID token was issued to, or null: the check the game's library trusts.</summary>
    public string? UserOfIdToken(string token) => string.IsNullOrEmpty(token) || token.Length > RequestRules.MaxValueLength
        ? null
        : Store.Check(token, TokenPurpose.Id);

    /// <summary>Builds the app and starts listening; the answer comes once the server answers requests.</summary>
    public static LoginServerHost Start(LoginServerOptions options) => Begin(options).Server;

    /// <summary>
    /// Binds the listening ports at once and builds and starts the rest on a worker: the addresses are known before
    /// the server answers, and requests sent meanwhile wait in the ports' backlogs. A port that cannot be bound fails
    /// here; any later failure surfaces from <see cref="LoginServerStart.Server"/>.
    /// </summary>
    public static LoginServerStart Begin(LoginServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!BoundListener.TryParse(options.Url, out var endPoint))
        {
            // Kestrel binds an address of a host name itself: its port is known only once it listens.
            return new LoginServerStart(Run(options, null, null));
        }
        var listener = BoundListener.Bind(endPoint);
        BoundListener? profileListener = null;
        if (options.ProfilePort is { } port)
        {
            try
            {
                profileListener = BoundListener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            }
            catch (IOException)
            {
                // Taken: the service runs without its own port.
            }
        }
        var profileAddress = profileListener is null ? null : profileListener.Address + ProfileRoutes.OwnPortPath;
        return new LoginServerStart(listener.Address + "/", profileAddress, () => Run(options, listener, profileListener));
    }

    // Builds the apps and starts them, on the bound listeners when given; whatever got ready is let go on failure.
    private static LoginServerHost Run(LoginServerOptions options, BoundListener? listener, BoundListener? profileListener)
    {
        // The store (opening SQLite) and the profile port's own app do not depend on the main app: they get ready on
        // workers beside it, so the server listens sooner after process start.
        AccountStore? store = null;
        WebApplication? profileApp = null;
        var opening = Task.Run(() =>
        {
            CreateOwnerOnlyFolder(options.DataFolder);
            store = new AccountStore(Path.Combine(options.DataFolder, "accounts.db"), options.Clock);
        });
        var profileStart = Task.CompletedTask;
        if (profileListener is not null)
        {
            profileStart = Task.Run(() => profileApp = StartProfilePort(profileListener, options.PlayerProfiles));
        }
        else if (listener is null && options.ProfilePort is { } port)
        {
            profileStart = Task.Run(() => profileApp = TryStartProfilePort(port, options.PlayerProfiles));
        }
        WebApplication? app = null;
        try
        {
            var builder = NewBuilder();
            if (listener is null)
            {
                builder.WebHost.UseUrls(options.Url);
            }
            else
            {
                ListenOn(builder, listener);
            }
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
            listener?.Dispose();
            Settle(opening);
            store?.Dispose();
            Settle(profileStart);
            Stop(profileApp);
            profileListener?.Dispose();
            throw;
        }
        var profileAddress = profileApp is null ? null : BoundAddress(profileApp) + ProfileRoutes.OwnPortPath;
        return new LoginServerHost(app, profileApp, store!, BoundAddress(app) + "/", profileAddress);
    }

    private static WebApplicationBuilder NewBuilder()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "LoginServer", ContentRootPath = AppContext.BaseDirectory });
        // Queries and bodies carry tokens: nothing about requests is logged.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = RequestRules.MaxBodyBytes);
        return builder;
    }

    // Kestrel listens on the socket bound before it, not on a new one.
    private static void ListenOn(WebApplicationBuilder builder, BoundListener listener)
    {
        builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = endPoint =>
            endPoint.Equals(listener.EndPoint) ? listener.Socket : SocketTransportOptions.CreateDefaultBoundListenSocket(endPoint));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(listener.EndPoint));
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
    private static WebApplication? TryStartProfilePort(int port, IPlayerProfiles? profiles)
    {
        BoundListener listener;
        try
        {
            listener = BoundListener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        }
        catch (IOException)
        {
            return null;
        }
        return StartProfilePort(listener, profiles);
    }

    /// <summary>The profile service alone on its bound loopback port.</summary>
    private static WebApplication StartProfilePort(BoundListener listener, IPlayerProfiles? profiles)
    {
        var builder = NewBuilder();
        ListenOn(builder, listener);
        var app = builder.Build();
        ProfileRoutes.Map(app, ProfileRoutes.OwnPortPath, profiles);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
            return app;
        }
        catch
        {
            ((IDisposable)app).Dispose();
            listener.Dispose();
            throw;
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
