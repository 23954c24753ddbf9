/*
 * Starts the render-check scene in the window and takes its verdict from the exit code, the
 * printed outcome and, in the second test, a saved picture.
 */
namespace Halvern.Desktop.Tests;

public sealed class RenderCheckWindowTests
{
    [Fact]
    public void The_gpu_reads_back_a_known_picture_draws_like_the_headless_rasterizer_and_compiles_every_shader()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(["--scene", "render-check", "--frames", "2"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("the known picture, pixel for pixel", run.Output);
        Assert.Contains("its pixels let go, drawn and read back unchanged", run.Output);
        Assert.Contains("window against headless rasterizer", run.Output);
        Assert.Contains("0 failed to compile", run.Output);
    }

    [Fact]
    public void A_screenshot_run_keeps_the_scene_open_to_its_frame_and_the_picture_shows_the_outcome()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "render-check.png");
        // A picture from an earlier run must not pass for this one's; deleting a file that does
        // not exist does nothing.
        File.Delete(path);

        var run = GameProcess.Run(["--scene", "render-check", "--screenshot", path, "--frames", "120"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var shot = Screenshot.Load(path);
        // Counts nearly white pixels over the whole picture, every channel above 200, without
        // reading the text itself.
        Assert.True(shot.Count(new Engine.Mathematics.Rect(0, 0, shot.Width, shot.Height), c => c.r > 200 && c.g > 200 && c.b > 200) > 100, "the outcome's text is drawn");
    }
}
