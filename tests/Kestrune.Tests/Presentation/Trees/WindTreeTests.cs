/*
 * Tests trees drawn as finely cut sprite meshes that sway in a wind. AnimatedTree builds the mesh
 * and keeps pivot and height in the vertex colours, WindController supplies noise over time and a
 * delay by place, and TreeController merges its child trees into one mesh. Tree and Wind build
 * these on game objects, and host.Step runs the frames that update the alphas. The current wind is
 * reached through a static instance, so it affects trees without being passed to them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Geometry.Tree;

namespace Kestrune.Tests.Presentation.Trees;

public sealed class WindTreeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A sprite 1.3 units wide (x from −0.7 to 0.6) and 1 unit high from its pivot at the bottom.</summary>
    private static Sprite TreeSprite(string name = "tree") => new(new Texture(13, 10, name), new Rect(0, 0, 13, 10), new Vector2(7f / 13f, 0f), 10f);

    private static AnimatedTree Tree(Vector3 at, Sprite sprite, Transform? parent = null)
    {
        var go = new GameObject("tree");
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.position = at;
        var tree = go.AddComponent<AnimatedTree>();
        tree.sprite = sprite;
        return tree;
    }

    private static WindController Wind(float speed, params float[] noise)
    {
        var wind = new GameObject("wind").AddComponent<WindController>();
        wind.windSpeed = speed;
        wind.noiseParam = noise;
        return wind;
    }

    [Fact]
    public void A_sprite_is_cut_on_the_multiples_of_half_a_unit_into_columns_of_0_2_0_5_0_5_and_0_1()
    {
        var mesh = AnimatedTree.GetSpriteMesh(TreeSprite(), new Vector3(4f, 0f, -2f));

        var v = mesh.vertices;
        // Four vertices make a quad, and vertices 0 and 2 are opposite corners, so their x values
        // are the sides of its column. Distinct folds the two rows into one.
        var columns = Enumerable.Range(0, v.Length / 4).Select(q => (v[4 * q].X, v[(4 * q) + 2].X)).Distinct().ToArray();
        Assert.Equal(new[] { 0.2f, 0.5f, 0.5f, 0.1f }, columns.Select(c => MathF.Round(c.Item2 - c.Item1, 4)));
        Assert.Equal(-0.7f, columns[0].Item1, 5);
        // Two rows of 0.5, so eight quads; colours carry the pivot and the height as a share of the top.
        Assert.Equal(8 * 4, v.Length);
        var colors = mesh.colors;
        Assert.All(colors, c => Assert.Equal((4f, 0f, -2f), (c.r, c.g, c.b)));
        // The sprite is 1 unit high, so a vertex's height and its share of the top are the same
        // number.
        Assert.Equal(v.Select(p => p.Y), colors.Select(c => c.a));
        Assert.Equal(new Vector2(0f, 0f), mesh.uv[0]);
    }

    /// <summary>
    /// The step leads from x to the next multiple of density, cut off at max: from −0.7 to −0.5 is
    /// 0.2, from 0.5 to 0.6 is 0.1. A density of 0 acts like 1 here (0.2 to 1 is 0.8), and −0.5
    /// acts like 0.5.
    /// </summary>
    [Theory]
    [InlineData(-0.7f, 0.5f, 0.6f, 0.2f)]
    [InlineData(-0.5f, 0.5f, 0.6f, 0.5f)]
    [InlineData(0f, 0.5f, 0.6f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.6f, 0.1f)]
    [InlineData(0.2f, 0.5f, 2f, 0.3f)]
    [InlineData(0.2f, 0f, 2f, 0.8f)]
    [InlineData(0.2f, -0.5f, 2f, 0.3f)]
    public void Steps_land_on_the_multiples_with_a_shorter_last_step(float x, float density, float max, float step)
    {
        Assert.Equal(step, AnimatedTree.GetNextModulo(x, density, max), 5);
    }

    [Fact]
    public void Without_wind_every_tree_keeps_the_alphas_of_its_mesh()
    {
        var tree = Tree(new Vector3(1f, 0f, 3f), TreeSprite());
        host.Step(3);

        Assert.Equal(1f, tree.effect);
        var mesh = tree.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(mesh.vertices.Select(p => p.Y), mesh.colors.Select(c => c.a));
        Assert.Equal("Sprites/Tree", tree.GetComponent<MeshRenderer>()!.sharedMaterial!.ShaderName);
    }

    [Fact]
    public void The_noise_is_the_product_of_cosines_one_at_time_zero_and_minus_one_at_pi()
    {
        var wind = Wind(5f, 1f);

        Assert.Equal(1f, WindController.GetEffectAtTime(0f), 5);
        Assert.Equal(-1f, WindController.GetEffectAtTime(MathF.PI), 5);
        // GetEffectAtTime is static and reads the current controller, so the new factors count at
        // once, without a step.
        wind.noiseParam = new[] { 1f, 2f };
        Assert.Equal(MathF.Cos(1f) * MathF.Cos(2f), WindController.GetEffectAtTime(1f), 5);
    }

    [Fact]
    public void A_tree_ten_units_down_the_wind_at_speed_five_is_reached_two_seconds_later()
    {
        var wind = Wind(5f, 1f);
        wind.transform.position = new Vector3(1f, 0f, 1f);

        // The unturned wind blows along +z, so the tree is (11 − 1) / 5 = 2 seconds downwind and
        // sees the noise of 2 seconds ago. Upwind the sign flips, and the sideways shift in x does
        // not count.
        Assert.Equal(-2f, wind.GetTimeOfffset(new Vector3(1f, 0f, 11f)), 5);
        Assert.Equal(2f, wind.GetTimeOfffset(new Vector3(3f, 0f, -9f)), 5);
    }

    [Fact]
    public void A_still_wind_and_a_wind_without_noise_give_numbers_not_nans()
    {
        var wind = Wind(0f);
        var tree = Tree(new Vector3(10f, 0f, 10f), TreeSprite());

        // Speed 0 would mean dividing by zero, so the offset is 0; with no noise factors the
        // product below is empty, which is 1.
        Assert.Equal(0f, wind.GetTimeOfffset(new Vector3(10f, 0f, 10f)));
        Assert.Equal(1f, WindController.GetEffectAtTime(3f));
        host.Step(2);

        Assert.All(tree.GetComponent<MeshFilter>()!.sharedMesh!.colors, c => Assert.False(float.IsNaN(c.a)));
        Assert.Equal(1f, tree.effect);
    }

    [Fact]
    public void The_wind_bends_trees_by_its_published_matrices_and_a_new_host_has_no_wind()
    {
        var wind = new GameObject("wind");
        wind.AddComponent<WindController>().bend = 30f;
        host.Step();
        Assert.Equal(Matrix4.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Mathf.Deg2Rad)), Shader.GetGlobalMatrix("_WindBendMatrix"));
        Assert.Equal(Matrix4.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * Mathf.Deg2Rad)), Shader.GetGlobalMatrix("_WindCounterBendMatrix"));

        EngineObject.DestroyImmediate(wind);
        Assert.Equal(Matrix4.identity, Shader.GetGlobalMatrix("_WindBendMatrix"));
        Wind(1f, 1f);
        Assert.NotNull(WindController.instance);

        // The class's own Dispose calls this a second time after the test, so the host has to
        // accept that. The static instance must not outlive its host.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Null(WindController.instance);
    }

    [Fact]
    public void A_baked_controller_writes_each_trees_range_of_one_mesh_every_frame()
    {
        var controller = new GameObject("forest").AddComponent<TreeController>();
        var sprite = TreeSprite();
        var near = Tree(new Vector3(-2f, 0f, 1f), sprite, controller.transform);
        var far = Tree(new Vector3(2f, 0f, 5f), sprite, controller.transform);
        var wind = Wind(2f, 1f);
        wind.transform.position = Vector3.Zero;

        controller.Bake();

        // The tree at z 5 comes before the one at z 1, although near was created first.
        Assert.Equal(new[] { far, near }, controller.trees);
        Assert.False(near.gameObject.activeSelf);
        // Each tree has 8 quads of 4 vertices, so 32 per range; the last entry is the end of the
        // final range.
        Assert.Equal(new[] { 0, 32, 64 }, controller.vertIndex);
        var mesh = controller.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(controller.bakedMesh, mesh);
        host.Step(20);

        var colors = mesh.colors;
        Assert.All(colors[..32], c => Assert.Equal((2f, 0f, 5f), (c.r, c.g, c.b)));
        Assert.All(colors[32..], c => Assert.Equal((-2f, 0f, 1f), (c.r, c.g, c.b)));
        float expectedFar = WindController.GetEffectAtTime(host.Time.time + wind.GetTimeOfffset(far.transform.position));
        // baseColors keeps the alphas without wind, so the effect is applied to them afresh in
        // each frame and does not build up.
        Assert.Equal(controller.baseColors![5].a * expectedFar, colors[5].a, 4);
        // The far tree's quads are placed by its own transform, relative to the controller.
        Assert.Equal(AnimatedTree.GetSpriteMesh(sprite, Vector3.Zero).vertices[4].X + 2f, mesh.vertices[4].X, 4);

        controller.ClearBaking();
        Assert.True(near.gameObject.activeSelf);
        Assert.Null(controller.bakedMesh);
    }
}
