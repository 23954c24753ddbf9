using System.Globalization;
using System.Security.Cryptography;
using Engine.Hosting;
using Halvern.Account;
using Kestrune.Social;
using LoginServer;
using Services;
using Services.Backend;
using Services.Device;
using Services.Social;
using Services.SupportDesk;

namespace Halvern.Desktop;

/// <summary>
/// The login server the desktop game runs in-process on 127.0.0.1 (a free port unless "--login-port N"), over the
/// folder "server" of the persistent data folder; the device's services sign in through it and its login address
/// becomes the device setting "loginurl".
/// </summary>
internal static class GameServer
{
    private static int port;
    private static string? signInName;
    private static Uri? receivedLink;
    private static Task? prestart;
    private static LoginServerStart? prestarted;
    private static string? prestartFolder;
    private static Func<string, string?>? savePaths;
    private static Task? stopping;

    // The provider answers only the sign-in stand-in of this run. Made on first use, on the server's start-up worker:
    // the random source's first use costs some milliseconds.
    private static string ProviderKey => ProviderKeyHolder.Value;

    /// <summary>
    /// Takes "--login-port N", "--signin NAME" (the account the sign-in provider's screen answers with) and
    /// "--link URL" (a deep link the device opened the game with) out of
    /// <paramref name="args"/>; false with the reason when either is malformed.
    /// </summary>
    public static bool TryTakePort(List<string> args, out string error)
    {
        error = string.Empty;
        var linked = args.IndexOf("--link");
        if (linked >= 0)
        {
            // Only a link of http or https is a deep link; anything else is refused before it reaches a route.
            if (linked + 1 >= args.Count || !Uri.TryCreate(args[linked + 1], UriKind.Absolute, out var link) || link.Scheme is not ("http" or "https"))
            {
                error = "--link needs an absolute http or https address";
                return false;
            }
            receivedLink = link;
            args.RemoveRange(linked, 2);
        }
        var named = args.IndexOf("--signin");
        if (named >= 0)
        {
            if (named + 1 >= args.Count || args[named + 1] is not { Length: > 0 and <= 64 } name || name.Any(char.IsControl) || name.StartsWith("--", StringComparison.Ordinal))
            {
                error = "--signin needs an account name of 1 to 64 characters";
                return false;
            }
            signInName = name;
            args.RemoveRange(named, 2);
        }
        var at = args.IndexOf("--login-port");
        if (at < 0)
        {
            return true;
        }
        if (at + 1 >= args.Count || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value is < 1 or > 65535)
        {
            error = "--login-port needs a port number from 1 to 65535";
            return false;
        }
        port = value;
        args.RemoveRange(at, 2);
        return true;
    }

    /// <summary>
    /// Starts the server for the persistent folder <paramref name="persistent"/> on a worker thread, so it gets ready
    /// while the window opens; <see cref="Start"/> takes it over when the game's folder is the same.
    /// </summary>
    public static void Prestart(string persistent, string readOnly)
    {
        prestartFolder = persistent;
        prestart = Task.Run(() =>
        {
            var start = LoginServerHost.Begin(Options(persistent, readOnly));
            // Not waited for: the game takes the server over as soon as its ports are bound.
            _ = Task.Run(async () =>
            {
                await start.Running.ConfigureAwait(false);
                WarmUp(start.Server);
            });
            prestarted = start;
        });
    }

    /// <summary>
    /// One refused token refresh, sent while the window opens: the first request through the web host and the
    /// identity client costs hundreds of milliseconds of compiling, which would otherwise hold up the login.
    /// </summary>
    private static void WarmUp(LoginServerHost server)
    {
        using var identity = new HttpBackendIdentity(server.BackendAddress);
        try
        {
            identity.Refresh("warm-up");
        }
        catch (FirebaseException)
        {
            // Refused, as it should be: no token of that text exists.
        }
    }

    /// <summary>
    /// Starts the server, stopped when the application quits, and the device's services over it. Only its ports are
    /// waited for: requests sent before it answers wait for it, and so does the first use of <see cref="LoginServerStart.Server"/>.
    /// </summary>
    /// <param name="host">The game's host.</param>
    /// <param name="savePathFor">Where the player save of a back-end user lives (null while the library is not installed).</param>
    public static LoginServerStart Start(EngineHost host, Func<string, string?> savePathFor)
    {
        var persistent = host.Folders.PersistentPath;
        savePaths = savePathFor;
        LoginServerStart server;
        if (prestart is { } starting && prestartFolder == persistent)
        {
            prestart = null;
            // A port that could not be bound surfaces here as it would have without the head start.
            starting.GetAwaiter().GetResult();
            server = prestarted!;
        }
        else
        {
            server = LoginServerHost.Begin(Options(persistent, host.Folders.ReadOnlyPath));
        }
        // A later failure to start is told at once; it surfaces again at the login's token check and when the game quits.
        _ = server.Running.ContinueWith(
            static failed => Console.Error.WriteLine("login server: it did not start: " + failed.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        var providerKey = ProviderKey;
        var identity = new HttpBackendIdentity(server.BackendAddress);
        var provider = new LocalSignInProvider(server.SigninAddress, providerKey, persistent);
        if (signInName is { } name)
        {
            provider.Interactive = () => SignInAnswer.Account(name);
        }
        SocialPlatformManager.GoogleSignIn = new LocalGoogleSignIn(provider);
        SocialPlatformManager.Facebook = new LocalFacebookSdk(provider);
        host.Application.quitting += () =>
        {
            provider.Dispose();
            identity.Dispose();
            // Stopping the web hosts takes tens of milliseconds: it runs beside the rest of the shutdown, and the
            // program waits for it (WaitForStop) before it ends, so the store is always closed.
            stopping = Task.Run(() => server.Server.Dispose());
        };
        var services = ServiceRegistry.CreateLocal(persistent, identity);
        var settings = (LocalDeviceSettings)services.DeviceSettings;
        settings.Set("loginurl", server.LoginAddress);
        if (server.ProfilePortAddress is { } profiles)
        {
            settings.Set(Halvern.Windows.PlayerProfileService.PortSetting, new Uri(profiles).Port.ToString(CultureInfo.InvariantCulture));
        }
        ((LocalSupportDesk)services.SupportDesk).OpenPage = static page => Kestrune.Util.System.Device.OpenUrl(page);
        ServiceRegistry.Current = services;
        if (receivedLink is not null)
        {
            // Held by the link service until deep links start, as a link that opened the application.
            ((LocalDynamicLinks)services.DynamicLinks).Receive(receivedLink);
        }
        return server;
    }

    /// <summary>Waits until the server stopped when the game quit (at once when it never started); its failure surfaces here.</summary>
    public static void WaitForStop()
    {
        var stop = Interlocked.Exchange(ref stopping, null);
        stop?.GetAwaiter().GetResult();
    }

    private static LoginServerOptions Options(string persistent, string readOnly) => new()
    {
        Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
        DataFolder = Path.Combine(persistent, "server"),
        ProviderKey = ProviderKey,
        Profiles = new OfflineProfileDirectory(userId => savePaths?.Invoke(userId)),
        PlayerProfiles = new OfflineBotProfiles(Path.Combine(readOnly, "Data")),
        // The game reaches the profile service on its own port of the login host: a free one, named to the game by a
        // device setting, so games side by side (a test suite's) never answer each other.
        ProfilePort = 0,
    };

    private static class ProviderKeyHolder
    {
        public static readonly string Value = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
    }
}
