/*
 * Checks how DesktopProgram.TryParse turns command-line arguments into options or a refusal.
 * Accepted lines are compared on the window to present and the fixed-step flag, refused ones on
 * the exact reason text.
 */
using Engine.Desktop;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The command line's window options and the fixed-step clock.</summary>
public sealed class DesktopOptionsTests
{
    [Theory]
    [InlineData(new[] { "--present", "PopupSample" }, "PopupSample", false)]
    [InlineData(new[] { "--present", "PopupSample", "--fixed-step" }, "PopupSample", true)]
    [InlineData(new[] { "--fixed-step" }, null, true)]
    [InlineData(new[] { "--frames", "3" }, null, false)]
    public void Present_and_fixed_step_are_read(string[] args, string? present, bool fixedStep)
    {
        Assert.True(DesktopProgram.TryParse(args, out var options, out var error), error);
        Assert.Equal((present, fixedStep), (options.Present, options.FixedStep));
    }

    [Fact]
    public void A_screenshot_run_always_steps_the_fixed_clock()
    {
        var path = Path.Combine(Path.GetTempPath(), "shot.png");
        Assert.True(DesktopProgram.TryParse(["--screenshot", path, "--frames", "5"], out var options, out var error), error);
        // No --fixed-step is passed, and --frames alone leaves the flag off in the rows above, so
        // --screenshot must have set it.
        Assert.True(options.FixedStep);
    }

    /// <summary>
    /// In the second row --frames follows --present directly: an option is not taken as the
    /// window's name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--present" }, "--present needs a window name")]
    [InlineData(new[] { "--present", "--frames" }, "--present needs a window name")]
    [InlineData(new[] { "--scene", "windows", "--present", "PopupSample" }, "--scene and --present exclude each other")]
    public void Bad_window_options_are_refused_with_their_reason(string[] args, string message)
    {
        Assert.False(DesktopProgram.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }
}
