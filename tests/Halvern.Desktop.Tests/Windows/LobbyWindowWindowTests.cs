using Engine.Mathematics;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The lobby and its popups presented alone in a real window over a new sample player.</summary>
public sealed class LobbyWindowWindowTests
{
    private static Screenshot Shoot(string window)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "present-" + window.ToLowerInvariant() + ".png");
        File.Delete(path);
        var run = GameProcess.Run(["--present", window, "--screenshot", path, "--frames", "40"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        return Screenshot.Load(path);
    }

    private static float Share(Screenshot shot, Rect area, Color32 color, int tolerance) =>
        shot.Count(area, c => Screenshot.Near(c, color, tolerance)) / (area.width * area.height);

    [Fact]
    public void The_lobby_shows_the_battle_page_between_its_bars()
    {
        var shot = Shoot(nameof(LobbyWindow));
        var w = shot.Width;
        var h = shot.Height;
        // Image rows run from the top: the top bar, the league panel, the play button, the chest row, the bottom bar.
        Color32 bar = LobbyParts.BarFill;
        Assert.True(Share(shot, new Rect(0, h * 0.93f, w, h * 0.06f), bar, 12) > 0.2f, "the bottom bar is drawn");
        Assert.True(Share(shot, new Rect(w * 0.5f, 2, w * 0.4f, h * 0.07f), bar, 12) > 0.1f, "the top bar is drawn");
        Color32 play = BattleViewLayout.Play;
        Assert.True(Share(shot, new Rect(w * 0.3f, h * 0.53f, w * 0.4f, h * 0.06f), play, 10) > 0.6f, "the play button is drawn");
        Color32 gold = LobbyParts.Gold;
        Assert.True(Share(shot, new Rect(w * 0.25f, h * 0.11f, w * 0.5f, h * 0.1f), gold, 12) > 0.2f, "the medal bar is drawn");
        Color32 backdrop = WindowParts.Backdrop;
        Assert.True(Share(shot, new Rect(w * 0.04f, h * 0.74f, w * 0.92f, h * 0.16f), backdrop, 6) < 0.5f, "the chest row is drawn");
    }

    [Theory]
    [InlineData(nameof(PopupTraining))]
    [InlineData(nameof(Halvern.UI.Season.PopupSeasonEnd))]
    [InlineData(nameof(Halvern.UI.Lobby.Leaderbord.LeaderboardView))]
    public void A_lobby_window_alone_draws_its_panel(string window)
    {
        var shot = Shoot(window);
        var whole = new Rect(0, 0, shot.Width, shot.Height);
        Color32 panel = WindowParts.PanelFill;
        Assert.InRange(Share(shot, whole, panel, 8), 0.15f, 0.9f);
        Color32 ink = WindowParts.Ink;
        Assert.True(shot.Count(whole, c => Screenshot.Near(c, ink, 40)) > 200, "texts are drawn");
    }
}
