using Engine.Hosting;
using Engine.UI.Demo;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests;

/// <summary>What a script's pictures show of the script's own presses.</summary>
public sealed class ScriptPictureTests
{
    [Fact]
    public void A_picture_taken_right_after_a_tap_shows_no_press_box_while_the_box_is_still_kept_for_the_window()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-press-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(540, 960);
            var shot = Path.Combine(folder, "tapped.png");
            var script = $"wait 5\ntap \"Demo Canvas/Button 0\"\nscreenshot \"{shot}\"\n";
            var runner = ScriptedRun.PlayHeadless(host, _ => UiDemoScreen.Build(), ScriptParser.Parse(script, "tap-shot.txt"), "tap-shot.txt", 200);

            Assert.True(runner.Failure is null, runner.Failure);
            var box = Assert.Single(runner.Bot.PressEvents);
            var picture = Screenshot.Load(shot);
            // The box is a square of red fading out over a second: a few frames after the press it is nearly opaque.
            var red = picture.Count(box.rect, c => c.r > 180 && c.g < 80 && c.b < 80);
            Assert.True(red < 50, $"{red} red pixels where the press box stands");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
