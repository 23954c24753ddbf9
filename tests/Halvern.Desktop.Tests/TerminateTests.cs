/*
 * Starts the game on a script that waits a million frames, sends it SIGTERM once the script has
 * reported a step, and checks that it ends in time and by its own handling. The output handler
 * runs on another thread and releases the test through an event, so the signal is not sent before
 * the script plays.
 */
using System.Diagnostics;

namespace Halvern.Desktop.Tests;

/// <summary>The game ends on SIGTERM as it does on Ctrl+C, even while a script waits.</summary>
public sealed class TerminateTests
{
    [Fact]
    public void Sigterm_ends_the_game_held_at_a_script_wait()
    {
        GameProcess.RequireDisplay();
        var work = Path.Combine(Path.GetTempPath(), "halvern-terminate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var script = Path.Combine(work, "hold.txt");
            File.WriteAllText(script, "wait 1000000\n");
            var info = GameProcess.StartInfo(["--scene", "test", "--fixed-step", "--script", script], work, Path.Combine(work, "data"));
            using var game = Process.Start(info)!;
            using var waiting = new ManualResetEventSlim();
            game.OutputDataReceived += (_, line) =>
            {
                // A null line marks the end of the output, so a game that dies early releases the
                // wait at once.
                if (line.Data is null || line.Data.StartsWith("script ", StringComparison.Ordinal))
                {
                    waiting.Set();
                }
            };
            // Reading the error stream keeps a full pipe from blocking the game.
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(waiting.Wait(GameProcess.Timeout), "the script started");

            Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            var ended = game.WaitForExit(GameProcess.Timeout);
            if (!ended)
            {
                // ExitCode can be read only after the process has ended.
                game.Kill(entireProcessTree: true);
            }

            Assert.True(ended, "the game ended on SIGTERM");
            // Ended by the runtime's default handler, the exit code would be 143.
            Assert.NotEqual(143, game.ExitCode);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
