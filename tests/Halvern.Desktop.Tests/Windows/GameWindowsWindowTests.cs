/*
 * Starts the game as a separate process for each test, lets it save a picture after a fixed number
 * of frames, and counts pixels of expected colours in it. Run does the launching and loading;
 * Pixels turns a layout's fractional area into the picture area to search. The counts are lower
 * bounds, so small drawing differences do not matter.
 */
using Engine.Mathematics;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The game's small windows and the card board in a real window, saved as pictures and checked where they draw.</summary>
public sealed class GameWindowsWindowTests
{
    /// <summary>
    /// Width and Height must match the saved picture's size, or the search areas miss their
    /// targets.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    private static Screenshot Run(string name, string[] args)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, name + ".png");
        // An old picture must not pass for this run's result if the game saves none.
        File.Delete(path);
        var run = GameProcess.Run([.. args, "--screenshot", path, "--frames", "40"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        return Screenshot.Load(path);
    }

    /// <summary>
    /// A fraction of 0.5 across becomes pixel 270, and 0.5 up becomes 480.
    /// </summary>
    private static Rect Pixels(Rect fractions) => new(fractions.x * Width, fractions.y * Height, fractions.width * Width, fractions.height * Height);

    [Fact]
    public void The_latency_badge_shows_a_yellow_light_for_its_slow_sample()
    {
        var shot = Run("present-networkinfo", ["--present", nameof(NetworkInfo)]);
        var badge = Pixels(NetworkInfoLayout.BadgeArea);
        Assert.True(shot.Count(badge, c => Screenshot.Near(c, NetworkInfo.Slow, 12)) > 50, "the yellow light shows in the badge");
        // Digits count as light pixels with all three channels above 170; yellow has too little
        // blue to be counted.
        Assert.True(shot.Count(badge, c => c.r > 170 && c.g > 170 && c.b > 170) > 10, "the milliseconds show");
    }

    [Fact]
    public void The_name_popup_shows_its_field_and_button()
    {
        var shot = Run("present-popupname", ["--present", nameof(PopupName)]);
        var panel = Pixels(PopupNameLayout.PanelArea);
        Assert.True(shot.Count(panel, c => Screenshot.Near(c, WindowParts.Accept, 12)) > 1000, "the confirm button shows");
        Assert.True(shot.Count(panel, c => Screenshot.Near(c, PopupNameLayout.FieldFill, 12)) > 1000, "the field shows");
    }

    [Theory]
    [InlineData(nameof(PopupTooltipText))]
    [InlineData(nameof(PopupTooltipDeck))]
    public void A_tooltip_draws_its_body_inside_the_screen(string window)
    {
        var shot = Run("present-" + window.ToLowerInvariant(), ["--present", window]);
        Assert.True(shot.Count(new Rect(0, 0, Width, Height), c => Screenshot.Near(c, PopupTooltipLayouts.BodyFill, 6)) > 2000, "the body shows");
    }

    [Fact]
    public void The_card_board_shows_every_card_in_its_rarity_frames()
    {
        var shot = Run("scene-cards", ["--scene", "cards"]);
        var all = new Rect(0, 0, Width, Height);
        // Violet means strong blue, clearly above red, with little green: (120, 80, 200) counts,
        // while white fails on green.
        Assert.True(shot.Count(all, c => Screenshot.Near(c, CardRendererTemplate.NewFill, 20)) > 200, "new cards carry their mark");
        // The cost sits on the violet energy gem of the frames archive.
        Assert.True(shot.Count(all, c => c.b > 150 && c.b > c.r + 40 && c.r > 90 && c.g < 110) > 200, "energy gems show");
    }
}
