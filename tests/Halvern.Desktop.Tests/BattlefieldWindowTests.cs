using System.Numerics;
using Engine.Hosting;
using Halvern.Match;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The battlefield scene in a real window under Xvfb: the towers stand in their sides' colours, the human's left tower
/// on the left of the screen and at the bottom half, and the skirmish's units fill both halves; the unit sandbox shows
/// every unit of its roster at its place. Where they land is worked out with the same camera headless.
/// </summary>
public sealed class BattlefieldWindowTests
{
    [Fact]
    public void The_towers_stand_in_their_sides_colours_with_the_humans_left_tower_at_the_bottom_left()
    {
        var shot = Shoot(BattlefieldScene.SceneName);
        using var host = new HeadlessHost(shot.Width, shot.Height);
        var camera = SettledCamera(host);
        Vector2 Body(float x, float z)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z) + (camera.transform.up * 0.6f));
            return new Vector2(p.X, p.Y);
        }
        var humanLeft = Body(-5f, 11f);
        Assert.True(humanLeft.X < shot.Width / 2f && humanLeft.Y < shot.Height / 2f, $"the human's left tower is drawn at {humanLeft}");
        // Around each tower's body, most pixels show its side's colour (the amber facing mark is small).
        var computerRight = Body(5f, -11f);
        int blue = shot.Count(new Engine.Mathematics.Rect(humanLeft.X - 5, humanLeft.Y - 8, 10, 16), c => c.b > c.r + 40);
        int red = shot.Count(new Engine.Mathematics.Rect(computerRight.X - 5, computerRight.Y - 8, 10, 16), c => c.r > c.b + 40 && c.g < 120);
        Assert.True(blue > 60, $"{blue} of 160 pixels of the human's tower are blue");
        Assert.True(red > 60, $"{red} of 160 pixels of the computer's tower are red");

        // The skirmish's units walk toward the seam in both halves, in their sides' colours, between seam and towers.
        Engine.Mathematics.Rect Band(float zNear, float zFar)
        {
            var a = Body(-8.5f, zNear);
            var b = Body(8.5f, zFar);
            return new Engine.Mathematics.Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
        }
        int blueUnits = shot.Count(Band(1.5f, 9f), c => c.b > c.r + 40);
        int redUnits = shot.Count(Band(-1.5f, -9f), c => c.r > c.b + 40 && c.g < 120);
        Assert.True(blueUnits > 150, $"{blueUnits} blue pixels of units in the human's half");
        Assert.True(redUnits > 150, $"{redUnits} red pixels of units in the computer's half");
    }

    [Fact]
    public void The_unit_sandbox_draws_every_unit_of_its_roster_at_its_place_in_its_sides_colour()
    {
        var shot = Shoot(Halvern.Debugging.UnitSandboxScene.SceneName);

        var data = Halvern.StaticData.StaticData.dataPath;
        IReadOnlyList<Halvern.Debugging.SandboxUnit> roster;
        try
        {
            Halvern.StaticData.StaticData.dataPath = Path.Combine(ContentFolder(), "Data", "data", "game") + "/";
            Halvern.StaticData.StaticData.InitFromFile(2);
            roster = Halvern.Debugging.UnitSandboxScene.Roster();
        }
        finally
        {
            Halvern.StaticData.StaticData.Clear();
            Halvern.StaticData.StaticData.dataPath = data;
        }
        Assert.Equal(25, roster.Count);

        using var host = new HeadlessHost(shot.Width, shot.Height);
        var camera = SettledCamera(host);
        var missing = new List<string>();
        foreach (var unit in roster)
        {
            var p = camera.WorldToScreenPoint(new Vector3(unit.Position.X, 0f, unit.Position.Y));
            var around = new Engine.Mathematics.Rect(p.X - 12, p.Y - 6, 24, 30);
            int pixels = unit.Enemy
                ? shot.Count(around, c => c.r > c.b + 40 && c.g < 120)
                : shot.Count(around, c => c.b > c.r + 40);
            if (pixels < 40)
            {
                missing.Add($"{unit.Asset} ({pixels} pixels of its colour around {p.X:F0}, {p.Y:F0})");
            }
        }
        Assert.True(missing.Count == 0, "not drawn: " + string.Join(", ", missing));
    }

    /// <summary>Frame 150 of a scene in the window (the camera's intro has ended).</summary>
    private static Screenshot Shoot(string scene)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, scene + ".png");
        File.Delete(path);
        var run = GameProcess.Run(["--scene", scene, "--screenshot", path, "--frames", "150"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("[Exception]", run.Error);
        Assert.DoesNotContain("[Error]", run.Error);
        return Screenshot.Load(path);
    }

    /// <summary>The arena's camera headless, at the same frame of its intro as the screenshot.</summary>
    private static Engine.Rendering.Camera SettledCamera(HeadlessHost host)
    {
        ArenaScene.Build("gearworks", File.ReadAllText(ArenaFile()));
        host.Step(1);
        GameCamera.Current!.PlayIntro();
        host.Step(150, 1f / 60f);
        return GameCamera.Current.Camera!;
    }

    private static string ArenaFile() => Path.Combine(ContentFolder(), "Data", "data", "arenas", "gearworks.json");

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Data", "data", "arenas", "gearworks.json");
            if (File.Exists(candidate))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new FileNotFoundException("content/Data/data/arenas/gearworks.json not found above " + AppContext.BaseDirectory);
    }
}
