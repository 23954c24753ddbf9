using Engine.Desktop;
using Engine.Hosting;
using Engine.UI.Demo;
using Halvern.Offline;
using Halvern.Offline.Abi;

namespace Halvern.Desktop;

internal static class Program
{
    internal static readonly Dictionary<string, Action<EngineHost>> scenes = new(StringComparer.Ordinal)
    {
        [DesktopOptions.DefaultScene] = StartGame,
        ["test"] = TestScene.Build,
        ["render-check"] = RunRenderChecks,
        [UiDemoScreen.SceneName] = _ => UiDemoScreen.Build(),
        [SafeAreaScene.SceneName] = SafeAreaScene.Build,
        [GridsScene.SceneName] = GridsScene.Build,
        [Halvern.Debugging.UnitSandboxScene.SceneName] = _ => Halvern.Debugging.UnitSandboxScene.Build(),
        [BattlefieldScene.SceneName] = BattlefieldScene.Build,
    };

    private static int Main(string[] args)
    {
        var list = args.ToList();
        if (!WithWorkshop(list, out var sceneTable, out var windows, out var workshopError))
        {
            Console.Error.WriteLine(workshopError);
            return 2;
        }
        if (list.Count == 1 && list[0] == "--audit")
        {
            // The screen audit runs headless on fresh data folders: it needs no window and touches no save.
            return WithFreshDataFolder(() => ScreenAuditRun.RunAll(Console.Out));
        }
        var at = list.IndexOf("--scene");
        if (at >= 0 && at + 1 < list.Count && list[at + 1] == MatchVsBot.SceneName)
        {
            if (!MatchVsBot.TryTake(list, out var entry, out var entryError))
            {
                Console.Error.WriteLine(entryError);
                return 2;
            }
            return WithFreshDataFolder(() =>
            {
                if (entry.Headless)
                {
                    return entry.RunHeadless();
                }
                var withEntry = new Dictionary<string, Action<EngineHost>>(sceneTable, StringComparer.Ordinal) { [MatchVsBot.SceneName] = host => entry.Build(host) };
                return DesktopProgram.Run(list.ToArray(), withEntry, windows);
            });
        }
        if (!GameServer.TryTakePort(list, out var portError))
        {
            Console.Error.WriteLine(portError);
            return 2;
        }
        args = list.ToArray();
        // A scripted run plays its steps over whichever scene or window the rest of the command line picks.
        if (!ScriptedRun.TryTake(args, out var rest, out var script, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopProgram.Usage + " [--script FILE [--alloc-report FILE] [--kill-at STEP:FRAMES]]");
            return 2;
        }
        if (!rest.Contains("--scene") && !rest.Contains("--present"))
        {
            // The game: its login server starts while the window opens (the first frame takes it over).
            var folders = Engine.Storage.DataFolders.CreateDefault();
            GameServer.Prestart(folders.PersistentPath, folders.ReadOnlyPath);
            // So do the readers of the static data and of the player's save, whose first use is costly.
            _ = Task.Run(Halvern.StaticData.StaticData.WarmUp);
            _ = Task.Run(OfflineLibrary.WarmUp);
            _ = OfflineLibrary.Preload(Path.Combine(folders.ReadOnlyPath, "Data"));
        }
        var presented = Array.IndexOf(rest, "--present");
        if (presented >= 0 && presented + 1 < rest.Length && rest[presented + 1] == nameof(Halvern.UI.Match.MatchWindow))
        {
            // The head-up display shows over a live match, played on a fresh data folder like the match entry (and
            // taking its options: --seed, --difficulty, --shots).
            var options = rest.ToList();
            if (!MatchVsBot.TryTake(options, out var match, out var matchError))
            {
                Console.Error.WriteLine(matchError);
                return 2;
            }
            var live = new Dictionary<string, Action<EngineHost>>(windows, StringComparer.Ordinal)
            {
                [nameof(Halvern.UI.Match.MatchWindow)] = host => match.AsPresentation().Build(host),
            };
            var remaining = options.ToArray();
            return WithFreshDataFolder(() => script is null
                ? DesktopProgram.Run(remaining, sceneTable, live)
                : DesktopProgram.Run(remaining, ScriptedRun.Wrap(sceneTable, script), ScriptedRun.Wrap(live, script)));
        }
        var code = script is null
            ? DesktopProgram.Run(rest, sceneTable, windows)
            : DesktopProgram.Run(rest, ScriptedRun.Wrap(sceneTable, script), ScriptedRun.Wrap(windows, script));
        GameServer.WaitForStop();
        return code;
    }

    /// <summary>
    /// The scenes and the windows shown alone that <paramref name="args"/> can pick: the window workshop's join the
    /// desktop's own only when the command line asks for a window, the audit or a scene the desktop does not have.
    /// False with the reason when it asks for them and the workshop is not there.
    /// </summary>
    private static bool WithWorkshop(List<string> args, out IReadOnlyDictionary<string, Action<EngineHost>> withScenes, out IReadOnlyDictionary<string, Action<EngineHost>> windows, out string error)
    {
        withScenes = scenes;
        windows = new Dictionary<string, Action<EngineHost>>(StringComparer.Ordinal);
        error = string.Empty;
        var scene = args.IndexOf("--scene");
        var asked = args.Contains("--present") || args.Contains("--audit") || (scene >= 0 && scene + 1 < args.Count && !scenes.ContainsKey(args[scene + 1]));
        if (!asked)
        {
            return true;
        }
        if (!Workshop.TryLoad(out var workshop, out error))
        {
            return false;
        }
        var all = new Dictionary<string, Action<EngineHost>>(scenes, StringComparer.Ordinal);
        foreach (var (name, build) in workshop!.Scenes)
        {
            all[name] = build;
        }
        withScenes = all;
        windows = Workshop.Windows(workshop);
        return true;
    }

    /// <summary>Each match run plays on a fresh data folder unless one is named, deleted at the end.</summary>
    private static int WithFreshDataFolder(Func<int> run)
    {
        string? fresh = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HALVERN_DATA_DIR")))
        {
            fresh = Path.Combine(Path.GetTempPath(), "halvern-match-vs-bot-" + Guid.NewGuid().ToString("N"));
            Environment.SetEnvironmentVariable("HALVERN_DATA_DIR", fresh);
        }
        try
        {
            return run();
        }
        finally
        {
            if (fresh is not null && Directory.Exists(fresh))
            {
                Directory.Delete(fresh, recursive: true);
            }
        }
    }

    /// <summary>The GPU path against known answers; fails the run when any check fails.</summary>
    private static void RunRenderChecks(EngineHost host)
    {
        var desktop = (DesktopHost)host;
        var atlas = DesktopRenderChecks.MakeAtlas();
        bool ok = DesktopRenderChecks.ReadBack(desktop);
        ok &= DesktopRenderChecks.SameAsHeadless(desktop, atlas, orthographicSize: 4.8f, pixelsPerUnit: 100f);
        ok &= DesktopRenderChecks.Shaders(atlas);
        ok &= DesktopRenderChecks.DecodedPictureLetGo(atlas);
        if (!ok)
        {
            throw new InvalidOperationException("a render check failed; see the lines above");
        }
        if (!desktop.RunsForFrames)
        {
            host.Application.Quit();
            return;
        }
        // A run of N frames (a screenshot's) ends by itself: the scene stays and shows the outcome until then.
        var canvas = new Engine.Core.GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent<global::CanvasScaler>();
        Halvern.Windows.WindowParts.Label(canvas.transform, "Outcome", "Render checks passed", 60, Engine.Mathematics.Color.white, 0f, 0.45f, 1f, 0.55f);
    }

    /// <summary>The game over the in-process offline library, used whenever no real native library is installed.</summary>
    internal static void StartGame(EngineHost host)
    {
        // The lobby's skin is read while the intro and the login play.
        Halvern.Windows.UiSkin.Preload(host);
        OfflineLibrary? library = null;
        var server = GameServer.Start(host, userId => library?.SavePathFor(userId));
        library = OfflineLibrary.Install(new OfflineOptions
        {
            ContentRoot = host.Folders.ReadOnlyPath,
            DataFolder = host.Folders.PersistentPath,
            // The library's clock is the engine's, so a fixed-step run (a script, a headless test) keeps matches and
            // chest timers in step with its frames; in the window it is the real time anchored at start.
            Clock = new HostTimeProvider(host.Clock),
            // The library takes a user id only from the login server's check of the token.
            TokenCheck = token => server.Server.UserOfIdToken(token),
            // A save of an id the server does not know (made before its identities) passes to the first new player.
            IsBackendUser = user => server.Server.Store.AccountOfUser(user) is not null,
        });
        // A scripted run can hand a match to the computer's logic ("autoplay match").
        var autoplay = MatchAutoplay.Register(library);
        host.Application.quitting += autoplay.Dispose;
        // A match search lasts a moment of the library's clock, so the player can still cancel it.
        library.Match.SearchHold = TimeSpan.FromSeconds(1.5);
        // The archives that do not ship and the web pages (the news) come from file hosts on this machine, so
        // downloads take their real path and nothing is fetched from outside.
        Halvern.Manager.DeploymentSettings.Current = new Halvern.Manager.DeploymentSettings
        {
            ArchiveHost = ServeFolder(host, Path.Combine(AppContext.BaseDirectory, "content-remote")),
            WebHost = ServeFolder(host, Path.Combine(host.Folders.ReadOnlyPath, "web")),
        };
        // One line per phase on standard output: what a player or a tester sees the game doing, even with the log off.
        Halvern.Manager.PluginManager.onFrontEndStateChanged += state => Console.WriteLine($"front-end state: {state}");
        new HalvernGame(host, name => OfflineExports.TryGetExport(name, out var address) ? address : 0).Start();
    }

    /// <summary>The address of a loopback file host over <paramref name="folder"/> for the game's run; empty when the folder is missing.</summary>
    private static string ServeFolder(EngineHost host, string folder)
    {
        if (!Directory.Exists(folder))
        {
            return string.Empty;
        }
        var fileHost = new RemoteArchiveHost(folder);
        host.Application.quitting += fileHost.Dispose;
        return fileHost.BaseUrl;
    }
}
