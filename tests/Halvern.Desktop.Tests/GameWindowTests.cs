/*
 * Plays the built game as a child process and judges each run by its exit code and output streams:
 * one run goes 30 frames over a fresh data folder, the other asks for a scene that does not exist.
 */
namespace Halvern.Desktop.Tests;

public sealed class GameWindowTests
{
    [Fact]
    public void The_game_starts_its_shell_over_the_offline_library_and_enters_the_intro()
    {
        GameProcess.RequireDisplay();
        var data = Path.Combine(Path.GetTempPath(), "halvern-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The callback runs after GameProcess has set a data folder of its own, so this value
            // replaces it and the finally block knows what to delete.
            var run = GameProcess.Run(["--frames", "30"], i => i.Environment["HALVERN_DATA_DIR"] = data);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
            Assert.DoesNotContain("[Exception]", run.Error);
            Assert.Contains("front-end state: intro", run.Output);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        // With DISPLAY removed, the refusal has to come without a window.
        var run = GameProcess.Run(["--scene", "nowhere"], i => i.Environment.Remove("DISPLAY"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown scene 'nowhere'", run.Error);
        Assert.Contains("battlefield, cards, game, grids, render-check, safe-area, test, ui-demo", run.Error);
    }
}
