/*
 * Runs the game in a separate process with one window presented alone, has it save a screenshot,
 * and judges the drawing by counting pixels near known colours. Both tests get their picture from
 * Shoot, which needs a display, and then measure areas of it. The areas are worked out from the
 * picture's own width and height, so the checks are not tied to one window size.
 */
using Engine.Mathematics;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The lobby and its popups presented alone in a real window over a new sample player.</summary>
public sealed class LobbyWindowWindowTests
{
    /// <summary>
    /// The file name comes from the window's name alone, so two tests shooting the same window
    /// would write to the same picture.
    /// </summary>
    private static Screenshot Shoot(string window)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "present-" + window.ToLowerInvariant() + ".png");
        // An old picture is removed first, so that a run which saves nothing cannot pass on the
        // result of an earlier one.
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
        // y runs up: the bottom bar, the chest row, the play button, the medal bar, the top bar.
        Color32 backdrop = WindowParts.Backdrop;
        // Less than 0.3 of backdrop means that over 70% of the strip is covered by something else,
        // whatever its colours are.
        Assert.True(Share(shot, new Rect(0, 2, w, h * 0.06f), backdrop, 4) < 0.3f, "the bottom bar is drawn");
        Color32 level = LobbyParts.Xp;
        Assert.True(Share(shot, new Rect(w * 0.03f, h * 0.935f, w * 0.08f, h * 0.05f), level, 12) > 0.6f, "the top bar's level badge is drawn");
        Color32 play = BattleViewLayout.Play;
        Assert.True(Share(shot, new Rect(w * 0.3f, h * 0.39f, w * 0.4f, h * 0.08f), play, 10) > 0.6f, "the play button is drawn");
        Color32 gold = LobbyParts.Gold;
        Assert.True(Share(shot, new Rect(w * 0.26f, h * 0.77f, w * 0.48f, h * 0.04f), gold, 12) > 0.5f, "the medal bar is drawn");
        Assert.True(Share(shot, new Rect(w * 0.05f, h * 0.1f, w * 0.9f, h * 0.15f), backdrop, 6) < 0.3f, "the chest row is drawn");
    }

    [Theory]
    [InlineData(nameof(PopupTraining))]
    [InlineData(nameof(Halvern.UI.Season.PopupSeasonEnd))]
    [InlineData(nameof(Halvern.UI.Lobby.Leaderbord.LeaderboardView))]
    public void A_lobby_window_alone_draws_its_panel(string window)
    {
        var shot = Shoot(window);
        var whole = new Rect(0, 0, shot.Width, shot.Height);
        Color32 backdrop = WindowParts.Backdrop;
        // One minus the backdrop's share is the covered part, so at least 15% of the picture must
        // differ from the backdrop.
        Assert.InRange(1f - Share(shot, whole, backdrop, 6), 0.15f, 1f);
        // Popups draw on their panel colour, ranked rows on white.
        Color32 panel = WindowParts.PanelFill;
        Color32 row = Color.white;
        Assert.True(shot.Count(whole, c => Screenshot.Near(c, panel, 30) || Screenshot.Near(c, row, 8)) > shot.Width * shot.Height / 10, "the panel or rows are drawn");
        Color32 ink = WindowParts.Ink;
        Assert.True(shot.Count(whole, c => Screenshot.Near(c, ink, 40)) > 200, "texts are drawn");
    }
}
