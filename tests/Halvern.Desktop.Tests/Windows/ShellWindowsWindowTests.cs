/*
 * Launches the game in a child process, either with one start-up window presented alone or as the
 * whole game on an empty data folder, and checks the screenshot it saves. Run returns a picture
 * already known to be 540 by 960, and the rectangle helpers turn layout anchors into areas of it.
 * Pixels maps from the screen, Inside from another rectangle, and Inset trims the border. The
 * full-game case also has to clean up the data folder it names.
 */
using Engine.Mathematics;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The windows of the road from start to login in a real window: each alone, and the game's own intro.</summary>
public sealed class ShellWindowsWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static Rect Pixels(Rect anchors) => new(anchors.x * Width, anchors.y * Height, anchors.width * Width, anchors.height * Height);

    /// <summary>
    /// Places a part given in fractions of the outer rectangle: (0.55, 0, 0.45, 1) of a bar 400
    /// wide starts 220 in and is 180 wide.
    /// </summary>
    private static Rect Inside(Rect outer, Rect part) =>
        new(outer.x + (part.x * outer.width), outer.y + (part.y * outer.height), part.width * outer.width, part.height * outer.height);

    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, r.width - (2 * by), r.height - (2 * by));

    private static float Share(Screenshot shot, Rect r, Func<Color32, bool> test) => shot.Count(r, test) / (r.width * r.height);

    /// <summary>
    /// Callers pass their own frame count in args. With no data folder given, the child keeps the
    /// environment it inherits.
    /// </summary>
    private static Screenshot Run(string name, string[] args, string? dataFolder = null)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, name + ".png");
        File.Delete(path);
        var run = GameProcess.Run([.. args, "--screenshot", path], info =>
        {
            if (dataFolder is not null)
            {
                info.Environment["HALVERN_DATA_DIR"] = dataFolder;
            }
        });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        // The game can log an exception and still exit with 0, so the error output is checked as
        // well.
        Assert.DoesNotContain("[Exception]", run.Error);
        var shot = Screenshot.Load(path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return shot;
    }

    [Fact]
    public void The_loading_screen_alone_shows_its_bar_filled_to_its_progress_over_the_backdrop()
    {
        var shot = Run("present-loadingscreen", ["--present", nameof(LoadingScreen), "--frames", "20"]);

        Assert.True(Screenshot.Near(shot[4, 4], WindowParts.Backdrop, 6), $"corner is {shot[4, 4]}");
        var bar = Inset(Pixels(LoadingScreenLayout.BarArea), 3);
        // The first 60% must be filled and the stretch from 72% to 98% empty. The progress edge
        // may fall anywhere in the gap between them.
        var filled = new Rect(bar.x, bar.y, bar.width * 0.6f, bar.height);
        var empty = new Rect(bar.x + (bar.width * 0.72f), bar.y, bar.width * 0.26f, bar.height);
        Assert.True(Share(shot, filled, c => Screenshot.Near(c, WindowParts.Accept, 10)) > 0.9f, "two thirds of the bar are filled");
        Assert.True(Share(shot, empty, c => Screenshot.Near(c, LoadingScreenLayout.BarBackground, 10)) > 0.9f, "the rest is empty");
        // Since y runs up, this strip begins at the bar's top edge and reaches about 115 pixels
        // above it.
        var text = new Rect(0, bar.yMax, Width, Height * 0.12f);
        Assert.True(shot.Count(text, c => c.r > 200 && c.g > 200) > 60, "the percentage shows above the bar");
    }

    [Theory]
    [InlineData(nameof(MessagePopup))]
    [InlineData(nameof(ConsentPopup))]
    public void A_popup_alone_shows_its_panel_with_text_and_its_button(string window)
    {
        var shot = Run("present-" + window.ToLowerInvariant(), ["--present", window, "--frames", "20"]);

        // Any name other than MessagePopup is judged by the ConsentPopup layout, so a further
        // window in the theory needs its own case here.
        var (panelArea, buttonArea, buttonFill) = window == nameof(MessagePopup)
            ? (MessagePopupLayout.PanelArea, MessagePopupLayout.CloseArea, WindowParts.Close)
            : (ConsentPopupLayout.PanelArea, ConsentPopupLayout.AcceptArea, WindowParts.Accept);
        var panel = Pixels(panelArea);
        Assert.InRange(Share(shot, Inset(panel, 8), c => Screenshot.Near(c, WindowParts.PanelFill, 8)), 0.45f, 0.97f);
        Assert.True(shot.Count(Inset(panel, 8), c => c.r < 80 && c.g < 80 && c.b < 80) > 300, "the popup's text shows");
        Assert.True(Share(shot, Inset(Inside(panel, buttonArea), 4), c => Screenshot.Near(c, buttonFill, 10)) > 0.6f, "the button shows");
        Assert.False(Screenshot.Near(shot[4, 4], WindowParts.PanelFill, 30), "outside the panel is shaded");
    }

    [Fact]
    public void The_game_on_a_fresh_data_folder_fills_half_its_loading_screen_and_asks_for_the_privacy_terms()
    {
        // The new GUID names a folder that does not exist yet, so no earlier answer to the privacy
        // terms can be found in it.
        var data = Path.Combine(Path.GetTempPath(), "halvern-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Run("game-intro", ["--frames", "120"], data);

            var panel = Pixels(PopupPrivacyLayout.PanelArea);
            Assert.InRange(Share(shot, Inset(panel, 8), c => Screenshot.Near(c, WindowParts.PanelFill, 8)), 0.45f, 0.97f);
            Assert.True(Share(shot, Inset(Inside(panel, PopupPrivacyLayout.AcceptArea), 4), c => Screenshot.Near(c, WindowParts.Accept, 10)) > 0.6f,
                "the accept button shows");
            // The intro fills the first half of the loading screen's bar, seen through the shade; the sign-in goes on from there.
            var bar = Inset(Pixels(LoadingScreenLayout.BarArea), 3);
            // The shade changes the bar's exact colour, so a pixel counts as filled when green
            // leads red by more than 20 and blue by more than 10.
            static bool Filled(Color32 c) => c.g > c.r + 20 && c.g > c.b + 10;
            // Only the first and last 45% are measured, which lets the edge lie up to 5% of the
            // bar's width to either side of the middle.
            Assert.True(Share(shot, Inside(bar, new Rect(0f, 0f, 0.45f, 1f)), Filled) > 0.9f, "the bar's first half is full under the shade");
            Assert.True(Share(shot, Inside(bar, new Rect(0.55f, 0f, 0.45f, 1f)), Filled) < 0.1f, "the bar's second half is empty");
        }
        finally
        {
            // A run that fails early may never create the folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
