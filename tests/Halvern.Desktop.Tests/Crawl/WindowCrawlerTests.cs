using Engine.Hosting;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Offline;
using Halvern.Offline.Economy;
using Halvern.Offline.State;
using Halvern.UI.Match;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests.Crawl;

/// <summary>
/// The window walk over the running game: from the lobby in the middle of its tutorial, and from the lobby of a player
/// who finished it, into a ladder match and back. Any error in the game's log fails the walk, named after the press.
/// </summary>
[Collection(nameof(RoadScriptTests))]
public sealed class WindowCrawlerTests : IDisposable
{
    private readonly string persistent = Path.Combine(Path.GetTempPath(), "halvern-crawl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(persistent))
        {
            Directory.Delete(persistent, recursive: true);
        }
    }

    [Fact]
    public void Every_window_reached_from_the_lobby_can_be_left_and_the_lobby_reached_again()
    {
        using var host = NewHost();
        PlayRoad(host);

        var crawler = Walk(host, "window-crawl.txt", maxPresses: 250);

        Assert.True(crawler.Visited.Count > 1, "the walk opened no window from the lobby:\n" + crawler.Report());
    }

    [Fact]
    public void After_the_tutorial_every_window_of_the_lobby_and_of_a_ladder_match_can_be_left_and_the_lobby_reached_again()
    {
        double played;
        using (var first = NewHost())
        {
            PlayRoad(first);
            EndTutorial(first);
            played = first.ManualClock.Seconds;
        }
        // The returning player, started again on the save where the tutorial ended.
        using var host = NewHost();
        host.ManualClock.Advance(played + 60);
        var script = ScriptParser.Parse("wait-state lobby 3000\nwait-window LobbyWindow 3000\nwait 120\n", "return");
        var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, script, "return", 8000);
        Assert.True(runner.Failure is null, runner.Failure);
        Assert.True(OfflineLibrary.Current.Player!.TutorialDone, "the prepared save stands before the tutorial's end");

        var crawler = Walk(host, "window-crawl-after-tutorial.txt", maxPresses: 300);

        Assert.True(crawler.Visited.Contains(typeof(MatchWindow)), "the walk never got into a match:\n" + crawler.Report());
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(persistentFolder: persistent);
        // The walk taps the help, privacy and store buttons: the browser only records here.
        Kestrune.Util.System.Device = new Kestrune.Util.DesktopDevice(new RecordingBrowser());
        return host;
    }

    private static void PlayRoad(HeadlessHost host)
    {
        var road = ScriptedRunTests.ScriptPath("game-road.txt");
        var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(road), road, 12000);
        Assert.True(runner.Failure is null, runner.Failure);
    }

    /// <summary>
    /// The rest of the tutorial as its own calls finish it: each lobby step completed through the tutorial manager
    /// (with its reward), the two tutorial league matches counted won, a name given, and last the closing step, which
    /// opens the ladder, the shop's offers, the quests and the free chests.
    /// </summary>
    private static void EndTutorial(HeadlessHost host)
    {
        var library = OfflineLibrary.Current;
        Assert.True(library.ChangePlayer(p =>
        {
            p.Name = "Ada";
            p.Stats[TutorialMatches.WonMatches] = TutorialMatches.Count;
            if (p.Achievement(TutorialMatches.Achievement) is not { } matches)
            {
                p.Achievements.Add(matches = new AchievementState { Name = TutorialMatches.Achievement });
            }
            matches.Progress = TutorialMatches.Count;
        }));
        host.Step(10);
        foreach (var step in library.Rules!.Achievements.Select(a => a.Name).Where(n => n != TutorialMatches.Achievement && n != Halvern.Offline.Economy.Tutorial.CompleteTrigger))
        {
            FTUEManager.SetAchievementCompleted(step, null);
            host.Step(5);
        }
        FTUEManager.SetAchievementCompleted(Halvern.Offline.Economy.Tutorial.CompleteTrigger, null);
        host.Step(60);
        Assert.True(library.Player!.TutorialDone, "the closing step did not end the tutorial");
    }

    /// <summary>The walk from the window on top, its report saved under the artifacts; no dead end, no logged error.</summary>
    private static WindowCrawler Walk(HeadlessHost host, string reportName, int maxPresses)
    {
        var views = PluginManager.instance!.gameInitialization!.viewManager;
        var crawler = new WindowCrawler(host, views, new GameLog(), maxDepth: 4, maxPresses: maxPresses);
        crawler.Crawl();
        var lobby = crawler.BackToLobby();
        var report = crawler.Report();
        File.WriteAllText(Path.Combine(GameProcess.ArtifactsFolder, reportName), report);
        Assert.True(crawler.DeadEnds.Count == 0, "dead ends:\n" + string.Join('\n', crawler.DeadEnds) + "\n\nwalk:\n" + report);
        Assert.True(crawler.Errors.Count == 0, "errors reached the log:\n" + string.Join('\n', crawler.Errors) + "\n\nwalk:\n" + report);
        Assert.True(lobby, $"the lobby's window could not be reached again (state {PluginManager.MachineState})\n\nwalk:\n" + report);
        return crawler;
    }
}

/// <summary>A browser that keeps the addresses it was asked to open.</summary>
internal sealed class RecordingBrowser : Kestrune.Util.IUrlLauncher
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url);
}
