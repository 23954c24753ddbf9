using Engine.Diagnostics;
using Engine.Hosting;
using Halvern.Manager;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests.Crawl;

[Collection(nameof(RoadScriptTests))]
public sealed class WindowCrawlerTests
{
    [Fact]
    public void Every_window_reached_from_the_lobby_can_be_left_and_the_lobby_reached_again()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-crawl-" + Guid.NewGuid().ToString("N"));
        var errors = new ErrorSink();
        Log.AddSink(errors);
        try
        {
            using var host = new HeadlessHost(persistentFolder: persistent);
            // The walk taps the help, privacy and store buttons: the browser only records here.
            var browser = new RecordingBrowser();
            Kestrune.Util.System.Device = new Kestrune.Util.DesktopDevice(browser);
            var road = ScriptedRunTests.ScriptPath("game-road.txt");
            var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(road), road, 12000);
            Assert.True(runner.Failure is null, runner.Failure);
            var views = PluginManager.instance!.gameInitialization!.viewManager;
            var crawler = new WindowCrawler(host, views, maxDepth: 4, maxPresses: 250);
            crawler.Crawl();
            var report = crawler.Report();
            File.WriteAllText(Path.Combine(GameProcess.ArtifactsFolder, "window-crawl.txt"), report);
            Assert.True(crawler.DeadEnds.Count == 0, "dead ends:\n" + string.Join('\n', crawler.DeadEnds) + "\n\nwalk:\n" + report);
            Assert.True(errors.Lines.Count == 0, "errors reached the log:\n" + string.Join('\n', errors.Lines) + "\n\nwalk:\n" + report);
            Assert.Equal("lobby", PluginManager.MachineState);
            Assert.True(crawler.Visited.Count > 1, "the walk opened no window from the lobby:\n" + report);
        }
        finally
        {
            Log.RemoveSink(errors);
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }

    private sealed class ErrorSink : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (level >= LogLevel.Error)
            {
                lock (Lines)
                {
                    Lines.Add($"{level}: {message}{(exception is null ? "" : "\n" + exception)}");
                }
            }
        }
    }
}

/// <summary>A browser that keeps the addresses it was asked to open.</summary>
internal sealed class RecordingBrowser : Kestrune.Util.IUrlLauncher
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url);
}
