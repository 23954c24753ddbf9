/*
 * Checks how flow directions are blended, how zones weaken with distance, and how maps are baked
 * to an image. A map asks the influences below it for a direction and a weight, fills the
 * remainder with its default direction, and stores the result as a colour. The renderer samples
 * the maps below it once per pixel and writes a PNG. The tests cover these steps separately and
 * then follow a bake to disk and back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.FlowMap;
using FlowMapComponent = Kestrune.FlowMap.FlowMap;

namespace Kestrune.Tests.Presentation.Flow;

public sealed class FlowMapTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random part of the name keeps test instances from sharing a folder. The folder isn't
    /// created here, since most cases write nothing, which is why Dispose checks that it exists
    /// before deleting it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flowmap-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Pushes along a fixed direction with a fixed weight, remembering where it was asked.</summary>
    private sealed class FixedInfluence : FlowInfluence
    {
        public Vector2 direction;
        public float weight;
        /// <summary>
        /// Keeps the sampled points in the order of the calls, so a test can tell where a bake took
        /// its first sample.
        /// </summary>
        public readonly List<Vector3> asked = new();

        public override Vector2 GetDirection(Vector3 pos, out float weigth)
        {
            asked.Add(pos);
            weigth = weight;
            return direction;
        }
    }

    private static FlowMapComponent Map(Vector3 centre, int width, int height, Transform? parent = null)
    {
        var go = new GameObject("map");
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        // The position is set in world space after the parent is assigned. The other way round,
        // attaching without keeping the world position would move the map whenever its parent
        // isn't at the origin.
        go.transform.position = centre;
        var map = go.AddComponent<FlowMapComponent>();
        map.width = width;
        map.height = height;
        return map;
    }

    private static FixedInfluence Influence(FlowMapComponent map, Vector2 direction, float weight)
    {
        var go = new GameObject("influence");
        go.transform.SetParent(map.transform, false);
        var influence = go.AddComponent<FixedInfluence>();
        influence.direction = direction;
        influence.weight = weight;
        return influence;
    }

    /// <summary>
    /// Numbers come in threes: x, y, weight. A direction becomes a colour as half its value plus
    /// 0.5. For (0, 1) at weight 0.25, the default (1, 0) fills 0.75, giving (0.75, 0.25) and so
    /// (0.875, 0.625). Weights above one in total are averaged: the last row gives (-0.5, 0.5) and
    /// so (0.25, 0.75).
    /// </summary>
    public static TheoryData<float[], Color> Blends => new()
    {
        { Array.Empty<float>(), new Color(1f, 0.5f, 1f, 1f) },
        { new[] { 0f, 1f, 0.25f }, new Color(0.875f, 0.625f, 1f, 1f) },
        { new[] { 1f, 0f, 1f, 0f, 1f, 1f }, new Color(0.75f, 0.75f, 1f, 1f) },
        { new[] { -1f, 0f, 2f, 0f, 1f, 2f }, new Color(0.25f, 0.75f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Influences_blend_by_weight_and_the_default_fills_what_they_leave_below_one(float[] influences, Color expected)
    {
        var map = Map(Vector3.Zero, 10, 10);
        for (int i = 0; i < influences.Length; i += 3)
        {
            Influence(map, new Vector2(influences[i], influences[i + 1]), influences[i + 2]);
        }
        map.CollectInfluences();

        var c = map.GetColorAtPos(new Vector2(1f, 1f));

        Assert.Equal(expected, c);
    }

    /// <summary>
    /// The map covers 0 to 10 on both axes with both ends excluded: 0.01 is inside, 0 and 10 are
    /// not.
    /// </summary>
    [Fact]
    public void A_point_on_the_edge_of_a_map_is_outside_it()
    {
        var map = Map(new Vector3(5f, 0f, 5f), 10, 10);

        Assert.True(map.Contains(new Vector2(0.01f, 5f)));
        Assert.False(map.Contains(new Vector2(0f, 5f)));
        Assert.False(map.Contains(new Vector2(5f, 10f)));
    }

    /// <summary>
    /// At z 0 the weight stops just past the half width of 1, so x 1.2 gives 0. Further ahead the
    /// fading area is wider, and x 1.5 still gives 0.5 at z 1. The direction is returned even where
    /// the weight is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.2f, 0f, 0f)]
    [InlineData(0f, 1.25f, 0.625f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(0f, -1.2f, 0f)]
    [InlineData(0f, -0.6f, 0f)]
    [InlineData(0f, 2f, 0f)]
    public void A_rectangular_zone_fades_ahead_of_itself_and_gives_nothing_behind(float x, float z, float weight)
    {
        var go = new GameObject("zone");
        var zone = go.AddComponent<FlowRectInfluence>();
        zone.width = 2f;
        zone.height = 1f;
        zone.fade = 1f;

        var d = zone.GetDirection(new Vector3(x, 0f, z), out float w);

        Assert.Equal(weight, w, 4);
        Assert.Equal(new Vector2(0f, 1f), d);
    }

    /// <summary>
    /// The outer radius is 1 + 1 = 2, and the overshoot is divided by it: at 1.5 the weight is 1 -
    /// 0.5 / 2 = 0.75. The height of 7 must not count, or even the first row would lie outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(3f, 0f)]
    public void A_circular_zone_fades_past_its_radius_against_the_outer_radius(float distance, float weight)
    {
        var zone = new GameObject("zone").AddComponent<FlowRadialInfluence>();
        zone.radius = 1f;
        zone.fade = 1f;

        zone.GetDirection(new Vector3(distance, 7f, 0f), out float w);

        Assert.Equal(weight, w, 4);
    }

    [Fact]
    public void A_bake_at_two_pixels_a_unit_writes_a_20_by_10_png_sampled_at_pixel_centres()
    {
        var renderer = new GameObject("renderer").AddComponent<FlowMapRenderer>();
        renderer.pixelPerUnit = 2f;
        var left = Map(new Vector3(2.5f, 0f, 2.5f), 5, 5, renderer.transform);
        var right = Map(new Vector3(7.5f, 0f, 2.5f), 5, 5, renderer.transform);
        right.defaultDir = new Vector2(0f, -1f);
        // A weight of 0 leaves the colours alone, so this influence only records where the bake
        // samples.
        var probe = Influence(left, new Vector2(0f, 1f), 0f);
        // The nested folder doesn't exist yet, so the bake has to create it before writing.
        var path = Path.Combine(folder, "Assets", "flowmap.png");

        var baked = renderer.RenderToMap(path);

        // At two pixels a unit each pixel is 0.5 wide, so the first centre lies at 0.25 on both
        // axes. The two maps together span 10 by 5 units, hence 20 by 10 pixels.
        Assert.Equal(new Vector3(0.25f, 0f, 0.25f), probe.asked[0]);
        var decoded = Texture.FromPngFile(path);
        Assert.Equal((20, 10), (decoded.Width, decoded.Height));
        Assert.Equal(baked.Pixels, decoded.Pixels);
        // Rows count from the smallest z: the bottom row of the picture is z 0.25.
        Assert.Equal((Color32)new Color(1f, 0.5f, 1f, 1f), decoded.GetPixel(0, 9));
        // The last column belongs to the right map, whose default (0, -1) turns into red 0.5 and
        // green 0.
        Assert.Equal((Color32)new Color(0.5f, 0f, 1f, 1f), decoded.GetPixel(19, 0));
    }

    [Fact]
    public void A_bake_with_nothing_to_bake_says_so_and_writes_nothing()
    {
        var renderer = new GameObject("empty renderer").AddComponent<FlowMapRenderer>();
        var path = Path.Combine(folder, "flowmap.png");

        var error = Assert.Throws<InvalidOperationException>(() => renderer.RenderToMap(path));

        // The message must name the object, so that the renderer concerned can be found in a scene
        // with several.
        Assert.Contains("'empty renderer' has no flow map below it", error.Message);
        Assert.False(File.Exists(path));
    }
}
