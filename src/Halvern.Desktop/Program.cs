using Engine.Desktop;
using Engine.Hosting;
using Engine.UI.Demo;
using Halvern.Offline;
using Halvern.Offline.Abi;
using Halvern.Desktop.Windows;

namespace Halvern.Desktop;

internal static class Program
{
    private static readonly Dictionary<string, Action<EngineHost>> scenes = new(StringComparer.Ordinal)
    {
        [DesktopOptions.DefaultScene] = StartGame,
        ["test"] = TestScene.Build,
        ["render-check"] = RunRenderChecks,
        [UiDemoScreen.SceneName] = _ => UiDemoScreen.Build(),
        [SafeAreaScene.SceneName] = SafeAreaScene.Build,
        [GridsScene.SceneName] = GridsScene.Build,
        [WindowsScene.SceneName] = WindowsScene.Build,
    };

    private static int Main(string[] args)
    {
        var list = args.ToList();
        var at = list.IndexOf("--scene");
        if (at >= 0 && at + 1 < list.Count && list[at + 1] == MatchVsBot.SceneName)
        {
            if (!MatchVsBot.TryTake(list, out var entry, out var error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            // Each run plays on a fresh data folder unless one is named.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HALVERN_DATA_DIR")))
            {
                Environment.SetEnvironmentVariable("HALVERN_DATA_DIR", Path.Combine(Path.GetTempPath(), "halvern-match-vs-bot-" + Guid.NewGuid().ToString("N")));
            }
            if (entry.Headless)
            {
                return entry.RunHeadless();
            }
            var withEntry = new Dictionary<string, Action<EngineHost>>(scenes, StringComparer.Ordinal) { [MatchVsBot.SceneName] = host => entry.Build(host) };
            return DesktopProgram.Run(list.ToArray(), withEntry, WindowPresentation.Entries());
        }
        return DesktopProgram.Run(args, scenes, WindowPresentation.Entries());
    }

    /// <summary>The GPU path against known answers; fails the run when any check fails.</summary>
    private static void RunRenderChecks(EngineHost host)
    {
        var desktop = (DesktopHost)host;
        var atlas = DesktopRenderChecks.MakeAtlas();
        bool ok = DesktopRenderChecks.ReadBack(desktop);
        ok &= DesktopRenderChecks.SameAsHeadless(desktop, atlas, orthographicSize: 4.8f, pixelsPerUnit: 100f);
        ok &= DesktopRenderChecks.Shaders(atlas);
        if (!ok)
        {
            throw new InvalidOperationException("a render check failed; see the lines above");
        }
        host.Application.Quit();
    }

    /// <summary>The game over the in-process offline library, used whenever no real native library is installed.</summary>
    private static void StartGame(EngineHost host)
    {
        OfflineLibrary.Install(new OfflineOptions
        {
            ContentRoot = host.Folders.ReadOnlyPath,
            DataFolder = host.Folders.PersistentPath,
            // The library takes a user id only from the authentication service's own check of the token.
            TokenCheck = token => Services.ServiceRegistry.Current.Authentication.CheckIdToken(token),
        });
        // The archives that do not ship come from a file host on this machine, so downloads take their real path.
        var remote = Path.Combine(AppContext.BaseDirectory, "content-remote");
        if (Directory.Exists(remote))
        {
            var archiveHost = new RemoteArchiveHost(remote);
            host.Application.quitting += archiveHost.Dispose;
            Halvern.Manager.DeploymentSettings.Current = new Halvern.Manager.DeploymentSettings { ArchiveHost = archiveHost.BaseUrl };
        }
        // One line per phase on standard output: what a player or a tester sees the game doing, even with the log off.
        Halvern.Manager.PluginManager.onFrontEndStateChanged += state => Console.WriteLine($"front-end state: {state}");
        new HalvernGame(host, name => OfflineExports.TryGetExport(name, out var address) ? address : 0).Start();
    }
}
