using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Halvern.Manager;
using Halvern.Offline;
using Halvern.Offline.Abi;

namespace Halvern.Desktop;

/// <summary>
/// The test entry of a match against the computer: a new test player logs in by id, asks for a training match, the
/// match runs to its result and back to the lobby, printing a line per state and mode, the result and the digest of
/// the match stream. <c>--autopilot</c> plays the human side with the computer's own logic through the real commands;
/// <c>--headless</c> runs it on the headless host as fast as it steps and exits; <c>--shots DIR</c> saves a picture of
/// the loading screen, the count-down, the head-up display and the result into DIR as each shows.
/// </summary>
public sealed class MatchVsBot
{
    public const string SceneName = "match-vs-bot";

    private ulong? seed;
    private int difficulty = 1;
    private bool autopilot;
    private bool headless;
    private string? shots;
    private bool presenting;

    /// <summary>
    /// The head-up display over a live match (<c>--present MatchWindow</c>): the count-down is skipped, and a few
    /// seconds into combat a drag of the first hand card is held over the own half, then dropped; the match goes on
    /// for the player. Frames wait for background work, so frame N shows the same moment on every machine. With
    /// <c>--shots DIR</c> it saves the display before and during the drag and quits after the drop.
    /// </summary>
    public MatchVsBot AsPresentation()
    {
        presenting = true;
        return this;
    }

    /// <summary>Takes this entry's own options out of <paramref name="args"/>; false with a message for a bad one.</summary>
    public static bool TryTake(List<string> args, out MatchVsBot entry, out string error)
    {
        entry = new MatchVsBot();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--seed":
                    if (i + 1 >= args.Count || !ulong.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                    {
                        error = "--seed needs a whole number";
                        return false;
                    }
                    entry.seed = s;
                    args.RemoveRange(i--, 2);
                    break;
                case "--difficulty":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var d) || d > 2)
                    {
                        error = "--difficulty needs 0, 1 or 2";
                        return false;
                    }
                    entry.difficulty = d;
                    args.RemoveRange(i--, 2);
                    break;
                case "--autopilot":
                    entry.autopilot = true;
                    args.RemoveAt(i--);
                    break;
                case "--shots":
                    if (i + 1 >= args.Count || !Directory.Exists(args[i + 1]))
                    {
                        error = "--shots needs an existing folder";
                        return false;
                    }
                    entry.shots = Path.GetFullPath(args[i + 1]);
                    args.RemoveRange(i--, 2);
                    break;
                case "--headless":
                    entry.headless = true;
                    args.RemoveAt(i--);
                    break;
            }
        }
        return true;
    }

    public bool Headless => headless;

    /// <summary>Runs the whole match on the headless host; 0 when it came back to the lobby.</summary>
    public int RunHeadless()
    {
        using var host = new HeadlessHost(persistentFolder: Environment.GetEnvironmentVariable("HALVERN_DATA_DIR"));
        var driver = Build(host);
        // A quarter second a frame: the library steps as fast as the frames come.
        for (var frame = 0; frame < 20000 && !driver.Finished; frame++)
        {
            host.Step(1, 0.25f);
        }
        if (!driver.Finished)
        {
            Console.Error.WriteLine("match-vs-bot: the match did not come back to the lobby");
            return 1;
        }
        // No sound card here: the sounds the game played, as the null device recorded the latest of them.
        if (Engine.Audio.AudioSystem.For(host).Device is Engine.Audio.NullAudioDevice device)
        {
            Console.WriteLine("sounds: " + string.Join(" ", device.Plays.Select(p => p.Clip.name).Distinct().Order(StringComparer.Ordinal)));
        }
        return 0;
    }

    /// <summary>Sets the game up on <paramref name="host"/> and returns the per-frame driver.</summary>
    public MatchVsBotDriver Build(EngineHost host)
    {
        OfflineLibrary? installed = null;
        var clock = new HostTimeProvider(host.Clock);
        // The road to the lobby signs in through the login server, as the game does.
        var server = GameServer.Start(host, userId => installed?.SavePathFor(userId));
        var library = installed = OfflineLibrary.Install(new OfflineOptions
        {
            ContentRoot = host.Folders.ReadOnlyPath,
            DataFolder = host.Folders.PersistentPath,
            Clock = clock,
            TokenCheck = token => server.Server.UserOfIdToken(token),
            // The developer login by id: a new test player each run.
            AllowUserIdLogin = true,
        });
        library.Match.SeedOverride = seed;
        // A test player has seen the privacy terms.
        PlayerPrefs.SetInt(Account.ConsentPresenter.AgreementPreference, 1);
        var printedBattlefield = false;
        PluginManager.onFrontEndStateChanged += state =>
        {
            Console.WriteLine($"front-end state: {state}");
            // Once the match phase has ended: what the battlefield showed, and what is still out of its pools.
            if (state == "lobby" && !printedBattlefield && (Halvern.Match.BattlefieldContent.Current?.Summary() ?? Halvern.Match.BattlefieldContent.LastSummary) is { } line)
            {
                printedBattlefield = true;
                Console.WriteLine(line);
            }
        };
        MatchManager.onStateChanged += state => Console.WriteLine($"match state: {state}");
        MatchManager.onMatchModeChanged += mode => Console.WriteLine($"match mode: {mode}");
        new HalvernGame(host, name => OfflineExports.TryGetExport(name, out var address) ? address : 0).Start();
        var driverObject = new GameObject("MatchVsBot");
        EngineObject.DontDestroyOnLoad(driverObject);
        var driver = driverObject.AddComponent<MatchVsBotDriver>();
        driver.Setup(library, difficulty, autopilot, headless, host);
        if (presenting)
        {
            driver.PresentHud(clock);
        }
        if (shots is not null && host is Engine.Desktop.DesktopHost desktop)
        {
            driver.Shots = (name => desktop.CaptureNextFrame(Path.Combine(shots, name)));
        }
        return driver;
    }
}
