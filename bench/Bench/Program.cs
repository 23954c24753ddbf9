/*
 * Picks a benchmark by the first command-line argument and returns that benchmark's result as the
 * process exit code. The benchmarks share one signature, so adding one means adding an entry to
 * the table.
 */
namespace Bench;

/// <summary>Runs one named benchmark: <c>dotnet run --project bench/Bench -c Release -- NAME</c>.</summary>
internal static class Program
{
    /// <summary>
    /// Names match by exact case. The BareWindowCommand entry is also started by other benchmarks,
    /// which launch this same assembly as a child process to get their bare-window baseline, so it
    /// must stay reachable by name.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["frame"] = FrameBenchmark.Run,
        ["native"] = NativeBridgeBenchmark.Run,
        ["animated"] = AnimatedSceneBenchmark.Run,
        ["download"] = DownloadBenchmark.Run,
        ["ui"] = UiFrameBenchmark.Run,
        ["runner"] = RunnerBench.Run,
        ["sound"] = SoundBenchmark.Run,
        ["grids"] = GridsBenchmark.Run,
        ["battlefield"] = BattlefieldBenchmark.Run,
        ["widgets"] = WidgetsBenchmark.Run,
        ["log"] = LogBenchmark.Run,
        ["startup"] = StartupBenchmark.Run,
        ["views"] = ViewsBenchmark.Run,
        ["staticdata"] = StaticDataBenchmark.Run,
        ["meta"] = MetaBenchmark.Run,
        ["match"] = MatchBenchmark.Run,
        ["lobby"] = LobbyBenchmark.Run,
        ["match-hud"] = MatchHudBenchmark.Run,
        ["cards"] = CardsBenchmark.Run,
        ["login"] = LoginBenchmark.Run,
        ["chest-open"] = ChestOpenBenchmark.Run,
        ["road"] = RoadBenchmark.Run,
        ["memory"] = MemoryBenchmark.Run,
        ["leaderboard"] = LeaderboardBenchmark.Run,
        ["shop"] = ShopBenchmark.Run,
        ["ladder"] = LadderBenchmark.Run,
        ["collection"] = CollectionBenchmark.Run,
        ["tutorial"] = TutorialBenchmark.Run,
        [StartupBenchmark.BareWindowCommand] = _ => StartupBenchmark.BareWindow(),
    };

    private static int Main(string[] args)
    {
        // A missing or unknown name lists the known ones in sorted order on the error stream and
        // exits with 2, which keeps it apart from the 1 that benchmarks return on failure.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Bench NAME [args]; benchmarks: " + string.Join(", ", Benchmarks.Keys.Order(StringComparer.Ordinal)));
            return 2;
        }
        // The name is cut off first, so "road 6" reaches its benchmark as the single argument "6".
        return run(args[1..]);
    }
}
