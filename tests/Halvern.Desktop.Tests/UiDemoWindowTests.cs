using System.Numerics;
using Engine.Mathematics;
using Engine.UI.Demo;

namespace Halvern.Desktop.Tests;

/// <summary>The UI toolkit's demo screen in a real window: a nine-slice panel, rich text with sprites, a masked list, buttons.</summary>
public sealed class UiDemoWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static Rect Anchored(Rect parent, Vector2 min, Vector2 max) =>
        Rect.MinMaxRect(parent.x + (parent.width * min.X), parent.y + (parent.height * min.Y), parent.x + (parent.width * max.X), parent.y + (parent.height * max.Y));

    private static bool Near(Color32 a, Color32 b, int tolerance = 12) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [Fact]
    public void Demo_screen_shows_a_sliced_panel_rich_text_a_clipped_list_and_buttons()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "ui-demo.png");
        File.Delete(path);
        var run = GameProcess.Run(["--scene", UiDemoScreen.SceneName, "--screenshot", path, "--frames", "30"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var shot = Screenshot.Load(path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        var screen = new Rect(0, 0, Width, Height);
        Color32 background = UiDemoScreen.Background;
        Assert.True(Near(shot[3, 3], background), $"corner is {shot[3, 3]}");

        // The panel: its frame at the edge, its fill inside the frame, the corners cut away.
        var panel = Anchored(screen, UiDemoScreen.PanelAnchors.min, UiDemoScreen.PanelAnchors.max);
        int midY = (int)panel.center.Y;
        Assert.True(Near(shot[(int)panel.xMin + 2, midY], UiDemoScreen.PanelFrame), $"left frame is {shot[(int)panel.xMin + 2, midY]}");
        Assert.True(Near(shot[(int)panel.xMin + 9, midY], UiDemoScreen.PanelFill), $"panel fill is {shot[(int)panel.xMin + 9, midY]}");
        Assert.True(Near(shot[(int)panel.xMin, (int)panel.yMax - 1], background), "the top-left corner is cut");

        // The title: white bold text, the gold accent and the sprite icons.
        var title = Anchored(panel, UiDemoScreen.TitleAnchors.min, UiDemoScreen.TitleAnchors.max);
        Assert.InRange(shot.Count(title, c => c.r > 220 && c.g > 220 && c.b > 220), 300, (int)(title.width * title.height / 3));
        Assert.True(shot.Count(title, c => Near(c, UiDemoScreen.TitleAccent, 30)) > 40, "the coloured word and the coin show");
        Assert.True(shot.Count(title, c => c.b > 200 && c.g > 160 && c.r < 100) > 40, "the gem sprite shows");

        // The list: rows of the row colour inside it, and nothing of the list drawn below its mask.
        var list = Anchored(panel, UiDemoScreen.ListAnchors.min, UiDemoScreen.ListAnchors.max);
        float rows = shot.Count(list, c => Near(c, UiDemoScreen.RowFill)) / (list.width * list.height);
        Assert.InRange(rows, 0.5f, 0.95f);
        var below = new Rect(list.x, panel.yMin + 3, list.width, list.yMin - panel.yMin - 6);
        Assert.Equal(0, shot.Count(below, c => Near(c, UiDemoScreen.RowFill)));

        // Three buttons, each its own tint of the light button picture, with dark labels.
        for (int i = 0; i < 3; i++)
        {
            var b = Anchored(screen, new Vector2(0.05f + (i * 0.31f), UiDemoScreen.ButtonRow.min), new Vector2(0.33f + (i * 0.31f), UiDemoScreen.ButtonRow.max));
            Color32 tint = UiDemoScreen.ButtonTints[i] * new Color(240 / 255f, 240 / 255f, 240 / 255f, 1);
            var inner = new Rect(b.x + 10, b.y + 10, b.width - 20, b.height - 20);
            Assert.True(shot.Count(inner, c => Near(c, tint, 16)) > inner.width * inner.height * 0.6f, $"button {i} is not its colour: {shot.At(inner.center + new Vector2(0, 25))}");
            Assert.True(shot.Count(inner, c => c.r < 80 && c.g < 80 && c.b < 80) > 50, $"button {i} has no label");
        }
    }
}
