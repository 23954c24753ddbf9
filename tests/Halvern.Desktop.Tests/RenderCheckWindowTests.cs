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
}
