using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Rendering.Shadow;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The arena grid scene in a real window under Xvfb: the overlay and its ribbon over the human's half, shadows on the
/// ground under the units, and trees that sway between two frames. Where things land on screen is worked out by
/// building the same scene headless with the window's size.
/// </summary>
public sealed class GridsWindowTests
{
    private static Screenshot Shoot(string name, int frames)
    {
        var path = Path.Combine(GameProcess.ArtifactsFolder, name);
        File.Delete(path);
        var run = GameProcess.Run(["--scene", GridsScene.SceneName, "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("[Exception]", run.Error);
        Assert.DoesNotContain("[Error]", run.Error);
        return Screenshot.Load(path);
    }

    [Fact]
    public void The_overlay_ribbons_shadows_and_swaying_trees_show_where_the_scene_puts_them()
    {
        GameProcess.RequireDisplay();
        var early = Shoot("grids-early.png", 10);
        var late = Shoot("grids-late.png", 90);

        using var host = new HeadlessHost(early.Width, early.Height);
        GridsScene.Build(host);
        host.Step();
        var camera = Camera.main!;
        Vector2 Screen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        Color32 ground = GridsScene.GroundColor;

        // The human's half is tinted by the overlay; the computer's half shows the plain ground.
        var human = early.At(Screen(new Vector3(0f, 0f, 15f)));
        Assert.True(human.b > human.g && !Screenshot.Near(human, ground, 20), $"the human's half shows {human}");
        Assert.True(Screenshot.Near(early.At(Screen(new Vector3(0f, 0f, -14f))), ground, 6), $"the computer's half shows {early.At(Screen(new Vector3(0f, 0f, -14f)))}");
        // The ribbon runs along the outline: the half's left edge and its front edge at the seam.
        foreach (var onLine in new[] { new Vector3(-9f, 0f, 14f), new Vector3(3f, 0f, 1f) })
        {
            var c = early.At(Screen(onLine));
            Assert.True(c.r > 180 && c.g > 150 && c.b < 120, $"the ribbon at {onLine} shows {c}");
        }

        // The receiver keeps 1 − (1 − shadow colour) of the ground: the shadow colour (0.45, 0.45, 0.55) times the ground.
        var dark = GridsScene.GroundColor;
        Color32 shadowed = new Color(dark.r * 0.45f, dark.g * 0.45f, dark.b * 0.55f, 1f);
        // Under every unit standing outside the overlay, the ground is darkened where its silhouette falls.
        foreach (var caster in GameObjectsWithShadows(host))
        {
            var at = caster.transform.position;
            if (at.Z > 0f)
            {
                continue;
            }
            var torso = caster.GetMatrix().MultiplyPoint3x4(new Vector3(0f, 1.2f, 0f));
            var shade = early.At(Screen(torso));
            Assert.True(Screenshot.Near(shade, shadowed, 4), $"the shadow of the unit at {at} shows {shade}, not {shadowed}");
        }

        // Between the two frames only the trees move, and they do.
        var treeBoxes = GridsScene.TreeXs.Select(x => ScreenBox(Screen, new Vector3(x, 0f, GridsScene.TreeZ))).ToArray();
        int moved = 0, elsewhere = 0;
        for (int y = 0; y < early.Height; y++)
        {
            for (int x = 0; x < early.Width; x++)
            {
                if (Screenshot.Near(early[x, y], late[x, y], 2))
                {
                    continue;
                }
                if (treeBoxes.Any(b => b.Contains(new Vector2(x, y))))
                {
                    moved++;
                }
                else
                {
                    elsewhere++;
                }
            }
        }
        Assert.True(moved > 100, $"only {moved} pixels of the trees changed");
        Assert.Equal(0, elsewhere);
    }

    private static IEnumerable<SpriteShadowRenderer> GameObjectsWithShadows(EngineHost host)
    {
        _ = host;
        return Engine.Core.GameObject.FindObjectsOfType<SpriteShadowRenderer>();
    }

    // A tree stands about 2.4 units wide and 3.6 high from its foot; the box leaves room for the sway.
    private static Rect ScreenBox(Func<Vector3, Vector2> screen, Vector3 foot)
    {
        var a = screen(foot + new Vector3(-3f, 0f, 0f));
        var b = screen(foot + new Vector3(3f, 4.5f, -1f));
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y) - 4f, MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y) + 4f);
    }
}
