/*
 * Checks how the match camera projects and sizes its view, and how arena markup is read and
 * written back. Camera tests take a GameCamera from ArenaScene, either alone or as part of a built
 * arena, and compare projected points or orthographic sizes. Markup tests build an arena or single
 * scene descriptions, turn the header into JSON and compare it with the file or with expected
 * values. The current camera is static state, so the order of building, destroying and reading
 * cameras matters within a test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;
using Halvern.Match;

namespace Halvern.Tests.Battlefield;

/// <summary>The match camera's view and fitting, and the arena's markup written back as its arena file.</summary>
public sealed class CameraAndMarkupTests : IDisposable
{
    /// <summary>
    /// Starting without an arena means that no camera is current until a test makes one.
    /// </summary>
    private readonly BattlefieldWorld world = new(arena: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_match_camera_shows_the_humans_base_at_the_bottom_and_world_plus_x_on_the_right()
    {
        var camera = ArenaScene.Camera(null).Camera!;
        var right = camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        var left = camera.WorldToScreenPoint(new Vector3(-5f, 0f, 0f));
        var human = camera.WorldToScreenPoint(new Vector3(0f, 0f, 15f));
        var computer = camera.WorldToScreenPoint(new Vector3(0f, 0f, -15f));
        Assert.True(right.X > left.X, $"+x at {right.X}, -x at {left.X}");
        Assert.True(human.Y < computer.Y, "screen y grows upwards: the human's base is lower");

        // Taps find the world point they show: the mirrored view casts its rays mirrored too.
        var ray = camera.ScreenPointToRay(right);
        // Solves for the point where the ray meets the ground plane, y = 0. From a height of 20
        // with a downward slope of -0.5, t is 40. The camera looks down on the ground, so the
        // divisor is not zero.
        float t = -ray.origin.Y / ray.direction.Y;
        var hit = ray.origin + (ray.direction * t);
        Assert.Equal(5f, hit.X, 3);
        Assert.Equal(0f, hit.Z, 3);

        // The engine's plain view of the same camera shows +x on the left.
        camera.mirrorX = false;
        Assert.True(camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f)).X < camera.WorldToScreenPoint(new Vector3(-5f, 0f, 0f)).X);
    }

    [Fact]
    public void The_base_size_fits_a_grid_within_68_percent_of_the_height_and_the_intro_plays_once_per_camera()
    {
        var game = ArenaScene.Camera(null);
        var camera = game.Camera!;
        camera.orthographicSize = 10f;
        // A grid spanning half the viewport's width and 0.6 of its height.
        var corners = new GameObject("corners").transform;
        // The orthographic size is half the visible height, so a size of 10 shows 20 units. The
        // grid is 12 high, and as wide as half of 20 times the aspect ratio.
        float h = 10f * 2f * 0.6f, w = 10f * 2f * camera.aspect * 0.5f;
        // The origin is the grid's corner, so it is moved left and down by half the grid's extent
        // to centre the grid in view. Sharing the camera's rotation keeps the grid's sides
        // parallel to the screen.
        corners.position = camera.transform.position + (camera.transform.forward * 20f) - (camera.transform.right * (w / 2f)) - (camera.transform.up * (h / 2f));
        corners.rotation = camera.transform.rotation;
        float size = GameCamera.ComputeBaseSize(camera, corners.localToWorldMatrix, w, h);
        // The tighter direction wins. Height needs 0.6 / 0.68 = 0.882 and width 0.5 / 0.95 = 0.526
        // of the present size, so the result is 10 * 0.882 = 8.82.
        Assert.Equal(10f * Math.Max(0.6f / 0.68f, 0.5f / 0.95f), size, 3);
        Assert.Equal(8.82, size, 2);

        game.PlayIntro();
        game.PlayIntro();
        Assert.True(game.IntroPlayed);
        // The camera is destroyed at once, so its successor must start with an unplayed intro and
        // become the current camera.
        EngineObject.DestroyImmediate(game.gameObject);
        var next = ArenaScene.Camera(null);
        Assert.False(next.IntroPlayed);
        Assert.Same(next, GameCamera.Current);
    }

    [Fact]
    public void The_size_factor_scales_the_fitted_size_and_the_screen_factor_follows_the_current_camera()
    {
        // This has to come before the arena is built, because the factor is zero only while there
        // is no current camera.
        Assert.Equal(System.Numerics.Vector2.Zero, GameCamera.WorldToScreenFactor());
        ArenaScene.Build("gearworks", File.ReadAllText(BattlefieldWorld.ArenaFile("gearworks")));
        world.Host.Step(1);
        var game = GameCamera.Current!;
        var fitted = game.GetOrthographicSize();
        var before = GameCamera.WorldToScreenFactor();

        game.SetCamSize(2f);

        Assert.Equal(2f * fitted, game.Camera!.orthographicSize, 3);
        // Doubling the orthographic size shows twice as much world on the same screen, so each
        // world unit covers half as many pixels.
        Assert.Equal(before.Y / 2f, GameCamera.WorldToScreenFactor().Y, 2);
    }

    [Fact]
    public void The_animated_size_factor_is_applied_every_frame_of_the_intro()
    {
        var arena = ArenaScene.Build("gearworks", File.ReadAllText(BattlefieldWorld.ArenaFile("gearworks")));
        _ = arena;
        world.Host.Step(1);
        var game = GameCamera.Current!;
        float fitted = game.GetOrthographicSize();
        game.PlayIntro();
        var sizes = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            world.Host.Step(1, 0.1f);
            sizes.Add(game.Camera!.orthographicSize);
        }
        // The view must start wider than the fitted size and shrink with each of the six frames. A
        // factor applied only once would leave equal sizes and fail the strict comparison.
        Assert.True(sizes[0] > fitted && sizes.Zip(sizes.Skip(1)).All(p => p.Second < p.First), string.Join(", ", sizes));
        // Two more seconds let the intro finish, after which the camera must rest at the fitted
        // size.
        world.Host.Step(20, 0.1f);
        Assert.Equal(fitted, game.Camera!.orthographicSize, 3);
    }

    [Theory]
    [InlineData("gearworks")]
    [InlineData("skydocks")]
    [InlineData("tutorial")]
    public void A_built_arena_writes_back_the_records_of_its_file(string name)
    {
        var text = File.ReadAllText(BattlefieldWorld.ArenaFile(name));
        var handler = ArenaScene.Build(name, text);
        world.Host.Step(1);
        var written = handler.header.ToJson();
        var file = JsonNode.Parse(text)!.AsObject();
        // The sequences are compared in order, so the writer must keep the sections in the order
        // of the file.
        Assert.Equal(file.Select(p => p.Key), written.Select(p => p.Key));
        foreach (var (key, records) in file)
        {
            var mine = written[key]!.AsArray();
            Assert.Equal(records!.AsArray().Count, mine.Count);
            for (int i = 0; i < mine.Count; i++)
            {
                // The loop follows the fields of the file, so a field the writer adds on its own
                // is not noticed, while a missing one is reported with its section and index.
                // Records are paired by position.
                foreach (var (field, value) in records[i]!.AsObject())
                {
                    var got = mine[i]![field];
                    Assert.True(got is not null, $"{key}[{i}] lacks {field}");
                    if (value!.GetValueKind() == System.Text.Json.JsonValueKind.Number)
                    {
                        // Numbers are compared by value to four decimals, so 1 and 1.0 count as
                        // equal. Other values must match as JSON text.
                        Assert.Equal(double.Parse(value.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture), double.Parse(got!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture), 4);
                    }
                    else
                    {
                        Assert.Equal(value.ToJsonString(), got!.ToJsonString());
                    }
                }
            }
        }
    }

    [Fact]
    public void The_markup_writer_rounds_tenths_to_even_keeps_keys_in_order_and_writes_waypoints_with_ground_coordinates()
    {
        // Both values are exact in binary and lie halfway between two tenths: 12.5 goes to the
        // even 12 and 37.5 to the even 38, giving 1.2 and 3.8.
        Assert.Equal(1.2f, MatchSceneDesc.Tenths(1.25f));
        Assert.Equal(3.8f, MatchSceneDesc.Tenths(3.75f));
        var spawn = new GameObject("spawn").AddComponent<MatchSceneSpawnDesc>();
        spawn.transform.position = new Vector3(1.25f, 0f, 3.75f);
        var a = new GameObject("w0").AddComponent<MatchSceneWaypoint>();
        var b = new GameObject("w1").AddComponent<MatchSceneWaypoint>();
        a.transform.position = new Vector3(2f, 0.5f, 7f);
        a.radius = 1.5f;
        a.connections = [b];
        // The waypoints are neither children of this object nor handed to it, yet both appear in
        // the graph it writes.
        var waypoints = new GameObject("graph").AddComponent<MatchSceneWaypoints>();
        var doc = new SceneHeader { descs = [waypoints, spawn] }.ToJson();

        Assert.Equal(new[] { "Waypoints", "SpawnPoints" }, doc.Select(p => p.Key));
        var s = doc["SpawnPoints"]![0]!;
        Assert.Equal(1.2f, s["PosX"]!.GetValue<float>());
        Assert.Equal(3.8f, s["PosZ"]!.GetValue<float>());
        var graph = doc["Waypoints"]![0]!.AsArray();
        // The waypoint is picked by its radius, so the test does not depend on the order in which
        // the graph lists its points.
        var first = graph.Single(w => w!["Radii"]!.GetValue<float>() == 1.5f)!;
        Assert.Equal(2f, first["PosX"]!.GetValue<float>());
        // Waypoints swap the axes: PosY holds world z (7) and PosZ holds the height (0.5). A spawn
        // point keeps world z in PosZ.
        Assert.Equal(7f, first["PosY"]!.GetValue<float>());
        Assert.Equal(0.5f, first["PosZ"]!.GetValue<float>());
        Assert.Single(first["Connections"]!.AsArray());
        // The second waypoint has the default radius of 0 and no connections, and it has no
        // Connections value instead of an empty list.
        Assert.Null(graph.Single(w => w!["Radii"]!.GetValue<float>() == 0f)!["Connections"]);
    }

    [Fact]
    public void A_malformed_arena_file_is_refused_with_the_record_that_is_wrong()
    {
        var e = Assert.Throws<FormatException>(() => ArenaScene.Build("broken", """{"Grids":[{"PosX":-9,"PosY":0,"PosZ":18,"NumCols":18,"NumRows":36,"ColWidth":1,"RowHeight":1}],"SpawnPoints":[{"SpawnPointType":12}]}"""));
        // The message must name the arena, the section and the index of the record, so that an
        // author can find the entry in the file.
        Assert.Contains("arena 'broken', SpawnPoints[0]", e.Message);
        // Valid JSON with an array at its root is refused with the same exception type as a bad
        // record.
        Assert.Throws<FormatException>(() => ArenaScene.Build("empty", "[]"));
    }
}
