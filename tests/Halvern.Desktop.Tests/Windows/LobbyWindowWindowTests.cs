using Engine.Mathematics;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The least lobby presented alone in a real window over a new sample player.</summary>
public sealed class LobbyWindowWindowTests
{
    [Fact]
    public void The_lobby_alone_shows_its_backdrop_both_panels_and_their_lines()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "present-lobbywindow.png");
        File.Delete(path);
        var run = GameProcess.Run(["--present", "LobbyWindow", "--screenshot", path, "--frames", "40"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var shot = Screenshot.Load(path);

        Color32 backdrop = WindowParts.Backdrop;
        Color32 panel = WindowParts.PanelFill;
        Assert.True(Screenshot.Near(shot[4, 4], backdrop, 6), $"corner is {shot[4, 4]}");
        var whole = new Rect(0, 0, shot.Width, shot.Height);
        var share = shot.Count(whole, c => Screenshot.Near(c, panel, 8)) / (float)(shot.Width * shot.Height);
        Assert.InRange(share, 0.5f, 0.85f);
        var top = new Rect(0, 0, shot.Width, shot.Height / 2f);
        var bottom = new Rect(0, shot.Height / 2f, shot.Width, shot.Height / 2f);
        Assert.True(shot.Count(top, c => c.r < 90 && c.g < 90 && c.b < 90 && !Screenshot.Near(c, backdrop, 10)) > 200, "lines show in one half");
        Assert.True(shot.Count(bottom, c => c.r < 90 && c.g < 90 && c.b < 90 && !Screenshot.Near(c, backdrop, 10)) > 200, "lines show in the other half");
    }
}
