using System.Globalization;
using Engine.Hosting;
using LoginServer;
using Services;
using Services.Backend;
using Services.Device;

namespace Halvern.Desktop;

/// <summary>
/// The login server the desktop game runs in-process on 127.0.0.1 (a free port unless "--login-port N"), over the
/// folder "server" of the persistent data folder; the device's services sign in through it and its login address
/// becomes the device setting "loginurl".
/// </summary>
internal static class GameServer
{
    private static int port;

    /// <summary>Takes "--login-port N" out of <paramref name="args"/>; false with the reason when N is not a port.</summary>
    public static bool TryTakePort(List<string> args, out string error)
    {
        error = string.Empty;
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

    /// <summary>Starts the server, stopped when the application quits, and the device's services over it.</summary>
    public static LoginServerHost Start(EngineHost host)
    {
        var persistent = host.Folders.PersistentPath;
        var server = LoginServerHost.Start(new LoginServerOptions
        {
            Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
            DataFolder = Path.Combine(persistent, "server"),
        });
        var identity = new HttpBackendIdentity(server.BackendAddress);
        host.Application.quitting += () =>
        {
            identity.Dispose();
            server.Dispose();
        };
        var services = ServiceRegistry.CreateLocal(persistent, identity);
        ((LocalDeviceSettings)services.DeviceSettings).Set("loginurl", server.LoginAddress);
        ServiceRegistry.Current = services;
        return server;
    }
}
