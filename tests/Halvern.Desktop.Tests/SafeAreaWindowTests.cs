using Engine.Mathematics;

namespace Halvern.Desktop.Tests;

/// <summary>A canvas in a real window under Xvfb, fitted by the safe-area resizer to an emulated display cut-out.</summary>
public sealed class SafeAreaWindowTests
{
    [Fact]
    public void The_panel_fills_the_safe_area_and_the_cut_outs_show_what_lies_behind()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "safe-area.png");
        File.Delete(path);

        var run = GameProcess.Run(["--scene", SafeAreaScene.SceneName, "--screenshot", path, "--frames", "10"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("[Exception]", run.Error);
        var shot = Screenshot.Load(path);
        int width = shot.Width, height = shot.Height;
        // Rows counted from the bottom: the bottom cut-out, the safe area, the top cut-out (a pixel of margin at each seam).
        var bottom = new Rect(0, 0, width, SafeAreaScene.CutOutBottom - 1);
        var safe = new Rect(0, SafeAreaScene.CutOutBottom + 1, width, height - SafeAreaScene.CutOutTop - SafeAreaScene.CutOutBottom - 2);
        var top = new Rect(0, height - SafeAreaScene.CutOutTop + 1, width, SafeAreaScene.CutOutTop - 1);
        Assert.Equal(bottom.width * bottom.height, shot.Count(bottom, c => Screenshot.Near(c, SafeAreaScene.CutOutColor)));
        Assert.Equal(top.width * top.height, shot.Count(top, c => Screenshot.Near(c, SafeAreaScene.CutOutColor)));
        Assert.Equal(safe.width * safe.height, shot.Count(safe, c => Screenshot.Near(c, SafeAreaScene.PanelColor)));
    }
}
