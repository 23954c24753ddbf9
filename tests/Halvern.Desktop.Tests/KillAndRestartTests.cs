using System.Text.Json;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The game killed without warning (SIGKILL) at each step of the road, then started again on the same data folder:
/// the saves must read as whole documents, the player must be the one the road made, and the road must go on.
/// </summary>
public sealed class KillAndRestartTests
{
    private const int Kills = 20;

    // Frames into a step before the kill: a fixed-step run plays the same frames every time, so a seeded count
    // names a moment that a failing run can be played at again (--kill-at STEP:FRAMES).
    private const int MaxFramesIntoStep = 90;
    private const int Seed = 20261227;

    [Fact]
    public void A_game_killed_at_any_step_of_the_road_restarts_into_a_consistent_player()
    {
        GameProcess.RequireDisplay();
        var road = ScriptedRunTests.ScriptPath("game-road.txt");
        var steps = File.ReadAllLines(road).Count(line => line.Trim() is { Length: > 0 } text && !text.StartsWith('#'));
        var random = new Random(Seed);
        var plans = Enumerable.Range(0, Kills).Select(i => (Step: 1 + (i % steps), Frames: random.Next(0, MaxFramesIntoStep))).ToArray();
        var failures = new List<string>();
        // Two games at a time: software GL under Xvfb is slow, and more would starve each other's frames.
        Parallel.ForEach(plans, new ParallelOptions { MaxDegreeOfParallelism = 2 }, plan =>
        {
            var failure = KillThenRestart(road, plan.Step, plan.Frames);
            if (failure is not null)
            {
                lock (failures)
                {
                    failures.Add($"killed {plan.Frames} frames into step {plan.Step} (seed {Seed}; the game alone: --fixed-step --script {road} --kill-at {plan.Step}:{plan.Frames}): {failure}");
                }
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    private static string? KillThenRestart(string road, int step, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "halvern-kill-" + Guid.NewGuid().ToString("N"));
        var work = Directory.CreateTempSubdirectory("halvern-kill-work-").FullName;
        try
        {
            var run = GameProcess.Run(["--fixed-step", "--script", road, "--kill-at", $"{step}:{frames}"], info =>
            {
                info.Environment["HALVERN_DATA_DIR"] = data;
                info.WorkingDirectory = work;
            });
            var killed = run.Output;
            // A step shorter than the frames asked is killed as it ends.
            if (run.ExitCode != SigKilled || !killed.Contains($"killed at step {step}, frame ", StringComparison.Ordinal))
            {
                return $"the run was not killed as asked: it ended with {run.ExitCode}\n{killed}\n{run.Error}";
            }
            var broken = CheckSaves(data);
            if (broken is not null)
            {
                return "after the kill: " + broken + "\n" + killed;
            }
            var loggedIn = killed.Contains("front-end state: lobby", StringComparison.Ordinal);
            // A player who reached the lobby comes back to it by token, without a question; any other goes the new
            // player's way again, from the intro.
            var resume = Path.Combine(work, "resume.txt");
            File.WriteAllText(resume, loggedIn ? "wait-state lobby 1200\nwait-window LobbyWindow 3000\n" : "wait-state intro 1200\nwait 30\n");
            var restart = GameProcess.Run(["--fixed-step", "--script", resume], info =>
            {
                info.Environment["HALVERN_DATA_DIR"] = data;
                info.WorkingDirectory = work;
            });
            if (restart.ExitCode != 0)
            {
                return $"the restart ended with {restart.ExitCode}\n{restart.Output}\n{restart.Error}\nkilled run:\n{killed}";
            }
            if (loggedIn && (restart.Output.Contains(nameof(Halvern.Windows.PopupPrivacy), StringComparison.Ordinal) || restart.Output.Contains("front-end state: tutorial", StringComparison.Ordinal)))
            {
                return "a player who had reached the lobby was asked again\n" + restart.Output;
            }
            var errors = restart.Error.Split('\n').Where(line => line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal)).ToList();
            if (errors.Count > 0)
            {
                return "the restart logged errors:\n" + string.Join('\n', errors);
            }
            return CheckSaves(data) is { } after ? "after the restart: " + after : null;
        }
        finally
        {
            foreach (var dir in new[] { data, work })
            {
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
    }

    // The exit code of a process ended by SIGKILL.
    private const int SigKilled = 128 + 9;

    /// <summary>Null when every save of the data folder reads as a whole document and the player is the road's.</summary>
    private static string? CheckSaves(string data)
    {
        var players = Path.Combine(data, "offline", "players");
        if (!Directory.Exists(players))
        {
            return null;
        }
        foreach (var file in Directory.EnumerateFiles(players, "*.json"))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file));
                var player = document.RootElement;
                // Nothing on this road spends or earns: the new player's purse stands as it was made.
                var gold = player.GetProperty("Gold").GetInt64();
                var gems = player.GetProperty("Gems").GetInt64();
                if (gold != 250 || gems != 50)
                {
                    return $"{file}: gold {gold} and gems {gems}, not the new player's 250 and 50";
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return $"{file} is not a whole player document: {e.Message}";
            }
        }
        foreach (var json in new[] { Path.Combine(data, "auth", "session.json"), Path.Combine(data, "prefs.json") })
        {
            if (File.Exists(json))
            {
                try
                {
                    using var _ = JsonDocument.Parse(File.ReadAllBytes(json));
                }
                catch (JsonException e)
                {
                    return $"{json} is not a whole document: {e.Message}";
                }
            }
        }
        return null;
    }
}
