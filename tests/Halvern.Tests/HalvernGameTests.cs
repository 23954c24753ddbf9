/*
 * Starts the composed game on a headless host and checks its shell and its logging. StartToIntro()
 * steps the host until the library's state machine reports the intro, and the bridge's sink shows
 * which log lines got through.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Halvern.Manager;
using Halvern.Offline.Abi;
using Halvern.Tests.Client;
using Kestrune.Debugging;

namespace Halvern.Tests;

public sealed class HalvernGameTests : IDisposable
{
    private readonly BridgeFixture bridge = new();
    private readonly HeadlessHost host;

    public HalvernGameTests()
    {
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        // The file sink and the log switch are static and were changed by the running game, so
        // they are put back for the tests that follow.
        DebugLogger.Init(null);
        Log.Enabled = true;
        bridge.Dispose();
    }

    private HalvernGame StartToIntro()
    {
        var game = new HalvernGame(host, name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        new StepDriver(host)
            .Do("start the game", game.Start)
            .Until("the intro state is current", () => PluginManager.MachineState == "intro", 10);
        return game;
    }

    [Fact]
    public void The_composed_game_starts_the_shell_and_follows_the_library_into_the_intro()
    {
        var game = StartToIntro();
        Assert.NotNull(game.Shell);
        Assert.Same(game.Shell, PluginManager.instance);
        Assert.NotNull(DebugLogger.FileSink);
    }

    [Fact]
    public void In_the_running_game_a_refused_match_report_reaches_the_log_and_info_lines_do_not()
    {
        StartToIntro();

        Log.Info("chatter");
        MatchManager.OnMatchCallback("MatchState", "3");

        // The info line is dropped while the warning passes, so the filter goes by level and does
        // not silence the log altogether.
        Assert.False(bridge.Sink.Contains(LogLevel.Info, "chatter"));
        Assert.True(bridge.Sink.Contains(LogLevel.Warning, "MatchState report \"3\" names no match state"));
    }
}
