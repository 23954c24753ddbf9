using Engine.Mathematics;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>
/// The game's popups shown alone through their test presenters in a real window, saved as pictures, each checked for
/// the part that makes it what it is.
/// </summary>
public sealed class GamePopupsWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    public static TheoryData<string, Color, int> Popups => new()
    {
        // Window, a colour it must show, and how many pixels of it at least.
        // The card info's panel takes the card's rarity colour; its constant stats' rows are tinted alike.
        { nameof(PopupCardInfo), Halvern.Economy.CardStatWidget.defaultColor, 30000 },
        { nameof(PopupCardUpgrade), WindowParts.PanelFill, 40000 },
        { nameof(PopupLeagueInfo), PopupParts.Row, 20000 },
        { nameof(PopupPromotion), WindowParts.PanelFill, 40000 },
        { nameof(PopupOptions), WindowParts.PanelFill, 40000 },
        // The profile's copy button, and the web view's page.
        { nameof(PopupPlayerProfil), WindowParts.Accept, 3000 },
        { nameof(PopupWebView), Color.white, 100000 },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_popup_shown_alone_draws_its_own_parts(string window, Color colour, int pixels)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "present-" + window.ToLowerInvariant() + ".png");
        File.Delete(path);
        var run = GameProcess.Run(["--present", window, "--screenshot", path, "--frames", "40"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");

        var shot = Screenshot.Load(path);
        Assert.True(shot.Count(new Rect(0, 0, Width, Height), c => Screenshot.Near(c, colour, 10)) > pixels, $"{window} shows its {colour}");
    }
}
