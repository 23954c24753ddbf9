using System.Numerics;
using Engine.Hosting;
using Halvern.Match;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The battlefield scene in a real window under Xvfb: the towers stand in their sides' colours, the human's left tower
/// on the left of the screen and at the bottom half. Where they land is worked out with the same camera headless.
/// </summary>
public sealed class BattlefieldWindowTests
{
    [Fact]
    public void The_towers_stand_in_their_sides_colours_with_the_humans_left_tower_at_the_bottom_left()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "battlefield.png");
        File.Delete(path);
        var run = GameProcess.Run(["--scene", BattlefieldScene.SceneName, "--screenshot", path, "--frames", "150"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("[Exception]", run.Error);
        Assert.DoesNotContain("[Error]", run.Error);
        var shot = Screenshot.Load(path);

        using var host = new HeadlessHost(shot.Width, shot.Height);
        ArenaScene.Build("gearworks", File.ReadAllText(ArenaFile()));
        host.Step(1);
        GameCamera.Current!.PlayIntro();
        host.Step(150, 1f / 60f);
        var camera = GameCamera.Current.Camera!;
        Vector2 Body(float x, float z)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z) + (camera.transform.up * 0.6f));
            return new Vector2(p.X, p.Y);
        }
        var humanLeft = Body(-5f, 11f);
        Assert.True(humanLeft.X < shot.Width / 2f && humanLeft.Y < shot.Height / 2f, $"the human's left tower is drawn at {humanLeft}");
        var blue = shot.At(humanLeft);
        var red = shot.At(Body(5f, -11f));
        Assert.True(blue.b > blue.r + 40, $"the human's tower shows {blue}");
        Assert.True(red.r > red.b + 40, $"the computer's tower shows {red}");
    }

    private static string ArenaFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Data", "data", "arenas", "gearworks.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("content/Data/data/arenas/gearworks.json not found above " + AppContext.BaseDirectory);
    }
}
