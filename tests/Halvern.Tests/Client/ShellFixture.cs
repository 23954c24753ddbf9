using Engine.Hosting;
using Engine.Storage;
using Engine.Testing;
using Halvern.Manager;
using Services;
using Halvern.Offline.Abi;

namespace Halvern.Tests.Client;

/// <summary>A headless host with the shell in its first scene, over the offline library through the real ABI.</summary>
public sealed unsafe class ShellFixture : IDisposable
{
    /// <param name="settings">What the game is started with; null for the shipping game's.</param>
    public ShellFixture(GameSettings? settings = null)
    {
        Settings = settings ?? GameSettings.Default;
        Bridge = new BridgeFixture();
        PlayerPrefs.Current = new PreferenceStore(Path.Combine(Bridge.Root, "prefs.json"));
        Host = new HeadlessHost();
        Driver = new StepDriver(Host);
        // The outside services as local stand-ins keeping their truth in this host's data folder.
        Directory.CreateDirectory(Host.Folders.PersistentPath);
        ServiceRegistry.Current = ServiceRegistry.CreateLocal(Host.Folders.PersistentPath, global::TestSupport.TestLoginServer.Identity);
        PluginManager.analyticsEvent = (name, parameters) =>
            Analytics.Add(parameters.Length == 0 ? name : name + "(" + string.Join(",", parameters.Select(p => p.ToString())) + ")");
        PluginManager.onFrontEndStateChanged += FrontEnd.Add;
        PluginManager.onDllStateChanged += Reports.Add;
    }

    public BridgeFixture Bridge { get; }

    public GameSettings Settings { get; }

    public HeadlessHost Host { get; }

    public StepDriver Driver { get; }

    public List<string> Analytics { get; } = new();

    public List<string> FrontEnd { get; } = new();

    public List<string> Reports { get; } = new();

    public PluginManager? Shell { get; private set; }

    /// <summary>The game's first scene (process hooks, camera, UI, sound and music managers, then the shell).</summary>
    /// <param name="withLibrary">False: no in-process library is offered, as when none is installed.</param>
    public PluginManager CreateShell(bool withLibrary = true)
    {
        var game = new HalvernGame(Host, withLibrary ? name => OfflineExports.TryGetExport(name, out var address) ? address : 0 : null, Settings);
        game.Start();
        Shell = game.Shell!;
        return Shell;
    }

    /// <summary>Creates the shell and steps until the library's intro report has arrived.</summary>
    public PluginManager StartToIntro()
    {
        var shell = CreateShell();
        Driver.Until("intro state", () => PluginManager.MachineState == "intro", 12);
        return shell;
    }

    /// <summary>From the intro, through the library's login screen, to the lobby.</summary>
    public void LogIn()
    {
        Driver.Do("enter the login screen", () => Assert.NotEqual(0, Call("EnterLoginScreen")))
            .Until("login state", () => PluginManager.MachineState == "login", 3)
            .Do("log in by id", () => Assert.NotEqual(0, CallWithText("UserIdLogin", "dev-user")))
            .Until("lobby state", () => PluginManager.MachineState == "lobby", 3);
    }

    public static int Call(string export) =>
        OfflineExports.TryGetExport(export, out var fn) ? ((delegate* unmanaged[Cdecl]<int>)fn)() : throw new EntryPointNotFoundException(export);

    public static int CallWithText(string export, string text)
    {
        if (!OfflineExports.TryGetExport(export, out var fn))
        {
            throw new EntryPointNotFoundException(export);
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
        {
            return ((delegate* unmanaged[Cdecl]<byte*, int>)fn)(p);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        DeploymentSettings.Reset();
        LoginAddress.Reset();
        PlayerPrefs.ResetCurrent();
        Bridge.Dispose();
    }
}
