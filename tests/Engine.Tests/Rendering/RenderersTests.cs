/*
 * Checks what the renderers hand over for drawing: draw order, batching, vertex data, and the
 * geometry of meshes, lines and trails. xUnit builds a new instance for each test, so each one
 * gets its own headless host and main camera, and Dispose takes them down afterwards. A drawing
 * test creates game objects, calls host.Step to run frames, then reads the batches, vertices and
 * indices of the latest frame from host.Recorder. Shader globals are static and outlive the host,
 * so they are reset separately.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderersTests : IDisposable
{
    /// <summary>
    /// 200 by 100 pixels. As a field initialiser it runs before the constructor body, so the host
    /// exists by the time the camera object is created.
    /// </summary>
    private readonly HeadlessHost host = new(200, 100);
    private readonly Camera cam;

    public RenderersTests()
    {
        cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the view height is 5 units, so 10 units fill the 100 pixels and one unit is 10
        // pixels. The pixel positions and widths expected in the tests below depend on this size.
        cam.orthographicSize = 5f;
        // Seen from z = -10, an object with a larger z is farther away, which the draw order tests
        // rely on.
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        host.Dispose();
        Shader.ResetGlobals();
    }

    /// <summary>
    /// Unit square in the z = 0 plane with its corners in the order (0,0), (0,1), (1,1), (1,0).
    /// Each UV equals the x and y of its corner. Tests index into this order, so vertex 2 is the
    /// far corner (1,1).
    /// </summary>
    private static Mesh Quad(string name = "quad")
    {
        var m = new Mesh(name) { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) } };
        m.triangles = new[] { 0, 1, 2, 2, 3, 0 };
        m.uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX };
        return m;
    }

    [Fact]
    public void Materials_copy_their_properties_and_keywords_and_renderers_copy_on_demand()
    {
        var shared = new Material(Shader.Find("Sprites/Billboard")!);
        shared.EnableKeyword("OUTLINE");
        shared.SetFloat("_Thickness", 0.25f);
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material, unlike sharedMaterial, gives this renderer a copy of its own and makes
        // that its sharedMaterial. The write therefore reaches neither the shared material, still
        // at 0.25, nor renderer b.
        a.material!.SetFloat("_Thickness", 0.5f);
        Assert.Equal(0.25f, shared.GetFloat("_Thickness"));
        Assert.Equal(0.5f, a.sharedMaterial!.GetFloat("_Thickness"));
        // The keyword was enabled before the copy was made and has to come along with it.
        Assert.True(a.sharedMaterial.IsKeywordEnabled("OUTLINE"));
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Shader.PropertyToID("_Thickness"), Shader.PropertyToID("_Thickness"));
        Assert.Null(Shader.Find("Nope/Nothing"));
    }

    /// <summary>
    /// Changes one sorting input at a time, with a frame after each, so that an order kept from the
    /// previous frame and not refreshed would show up.
    /// </summary>
    [Fact]
    public void Draw_order_follows_every_change_between_frames()
    {
        SpriteRenderer Make(string n, float z)
        {
            var r = new GameObject(n).AddComponent<SpriteRenderer>();
            // Each sprite has a texture of its own, named after it. They cannot share a batch, so
            // the texture names of the batches spell out the draw order.
            r.sprite = Sprite.Create(new Texture(4, 4, n), 4f);
            r.transform.position = new Vector3(0, 0, z);
            return r;
        }
        string Order() => string.Concat(host.Recorder.LastBatches.Select(b => b.texture!.Name));
        var a = Make("a", 0);
        var b = Make("b", 1);
        var c = Make("c", 2);
        var d = Make("d", 3);
        // Hidden from the start, so that later it can take c's place and leave the number of drawn
        // sprites at three.
        d.isVisible = false;

        host.Step();
        Assert.Equal("cba", Order());                 // far before near
        host.Step();
        Assert.Equal("cba", Order());                 // nothing changed
        a.transform.position = new Vector3(0, 0, 5);
        host.Step();
        Assert.Equal("acb", Order());                 // a moved behind the others
        b.sortingOrder = -1;
        host.Step();
        Assert.Equal("bac", Order());                 // order in layer before distance
        c.isVisible = false;
        // Sorting b (order -1), a (z 5) and d (z 3) gives "bad". A check that only compared the
        // number of visible sprites would miss this swap.
        d.isVisible = true;
        host.Step();
        Assert.Equal("bad", Order());                 // as many drawn as before, but another set
        // NaN compares false with everything, so a plain comparison would give no consistent
        // order. The test pins a to the end of its sorting order: b at -1 stays first, then d,
        // then a.
        a.transform.position = new Vector3(float.NaN, 0, 0);
        host.Step();
        Assert.Equal("bda", Order());                 // a distance that is no number draws last
    }

    [Fact]
    public void Two_cameras_each_draw_in_their_own_order_frame_after_frame()
    {
        var near = new GameObject("near").AddComponent<SpriteRenderer>();
        near.sprite = Sprite.Create(new Texture(4, 4, "n"), 4f);
        var far = new GameObject("far").AddComponent<SpriteRenderer>();
        far.sprite = Sprite.Create(new Texture(4, 4, "f"), 4f);
        // far is 13 units from the first camera and 7 from the second, while near is 10 from both,
        // so the two cameras need opposite orders.
        far.transform.position = new Vector3(0, 0, 3);
        // The second camera looks from behind: what is far for one is near for the other.
        var back = new GameObject("back").AddComponent<Camera>();
        back.orthographic = true;
        // Places this camera after the main one, so its sprites follow in the same list of
        // batches.
        back.depth = 1;
        back.clearFlags = CameraClearFlags.Nothing;
        back.transform.position = new Vector3(0, 0, 10);

        // Several frames, because an order remembered for one camera and wrongly reused for the
        // other could still look right in the first.
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            // far, near for the front camera; near (sharing the batch before it), far for the back one.
            Assert.Equal("fnf", string.Concat(host.Recorder.LastBatches.Select(b => b.texture!.Name)));
        }
    }

    /// <summary>
    /// Covers both directions: equal property values let sprites share a batch, and different
    /// values split them. Texture and material are the same throughout, so only the blocks can
    /// cause a split.
    /// </summary>
    [Fact]
    public void Property_blocks_reach_the_batch_and_keep_renderers_apart()
    {
        var tex = new Texture(4, 4, "atlas");
        var mat = new Material("Sprites/Default");
        SpriteRenderer Make(string n, float x)
        {
            var r = new GameObject(n).AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(tex, 4f);
            r.sharedMaterial = mat;
            r.transform.position = new Vector3(x, 0, 0);
            return r;
        }
        Make("a", -2);
        Make("b", 2);
        host.Step();
        Assert.Single(host.Recorder.LastBatches);
        var block = new MaterialPropertyBlock();
        block.SetColor("_TeamColor", Color.red);
        var c = Make("c", 0);
        c.SetPropertyBlock(block);
        block.SetColor("_TeamColor", Color.blue); // the renderer keeps what it was given
        host.Step();
        // Single also fails if a second batch carries properties, so a and b must have stayed
        // without any.
        var withBlock = host.Recorder.LastBatches.Single(x => x.properties is not null);
        Assert.Equal(Color.red, withBlock.properties!.GetColor("_TeamColor"));
        Assert.Equal(2, host.Recorder.LastBatches.Count);
        var d = Make("d", 0);
        block.SetColor("_TeamColor", Color.red);
        d.SetPropertyBlock(block);                // same values as c: they share c's batch
        host.Step();
        Assert.Equal(2, host.Recorder.LastBatches.Count);
        block.SetColor("_TeamColor", Color.green);
        // d now differs from c, which leaves three batches: a with b, c alone, and d alone.
        d.SetPropertyBlock(block);
        host.Step();
        Assert.Equal(3, host.Recorder.LastBatches.Count);
    }

    /// <summary>
    /// Team colours are written per vertex and not through a property block, so sprites of
    /// different teams keep identical batch state. The neutral sprite in the middle has the default
    /// team colour and must not break the batch either.
    /// </summary>
    [Fact]
    public void Team_colours_ride_on_the_vertices_so_both_sides_and_what_sorts_between_them_share_a_batch()
    {
        var tex = new Texture(4, 4, "atlas");
        var mat = new Material("Sprites/Billboard");
        mat.EnableKeyword("TEAMCOLOR");
        var sides = new (float X, Color32 Team)[] { (-2, new Color32(255, 0, 0, 255)), (0, default), (2, new Color32(0, 0, 255, 255)) };
        foreach (var (x, team) in sides)
        {
            var r = new GameObject("unit").AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(tex, 4f);
            r.sharedMaterial = mat;
            r.teamColor = team;
            r.color = new Color(2f, 1f, 1f);   // a bright tint takes the second UV set too
            r.transform.position = new Vector3(x, 0, 0);
        }
        host.Step();
        var batch = Assert.Single(host.Recorder.LastBatches);
        Assert.Null(batch.properties);
        var vertices = host.Recorder.LastVertices;
        // Three sprites with four corners each.
        Assert.Equal(12, vertices.Count);
        // Groups the vertices by sprite and sorts the groups by screen x, because all three are
        // equally far away and their draw order is not what is tested. Distinct().Single() demands
        // that the four corners of a sprite agree on the team colour.
        var byX = vertices.Chunk(4).OrderBy(q => q[0].position.X).Select(q => q.Select(v => v.teamColor).Distinct().Single());
        Assert.Equal(sides.Select(s => s.Team), byX);
        // X is the factor by which the tint exceeds the 0 to 1 range, here 2. Y is 1 for a bright
        // tint without vertexTint.
        Assert.All(vertices, v => Assert.Equal(new Vector2(2f, 1f), v.uv1));
    }

    /// <summary>
    /// With vertexTint on, the second UV set holds a brightness factor in X and the flag 2 in Y.
    /// The factor does not drop below 1: a red of 0.5 still gives 1, while a red of 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(2f, 2f, 2f)]
    public void A_tint_on_the_vertices_marks_them_for_the_unit_shader_and_keeps_the_batch(float red, float factor, float flag)
    {
        var tex = new Texture(4, 4, "atlas");
        var mat = new Material("Sprites/Billboard");
        SpriteRenderer Unit(float x)
        {
            var r = new GameObject("unit").AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(tex, 4f);
            r.sharedMaterial = mat;
            r.color = new Color(0.5f, 0.5f, 0.5f);
            r.transform.position = new Vector3(x, 0, 0);
            return r;
        }
        Unit(-2);
        var flashing = Unit(0);
        flashing.vertexTint = true;
        flashing.color = new Color(red, 0.5f, 0.5f);
        // Placed after the tinted sprite, so the single batch has to hold untinted sprites on both
        // sides of it.
        Unit(2);
        host.Step();
        Assert.Single(host.Recorder.LastBatches);
        var quads = host.Recorder.LastVertices.Chunk(4).OrderBy(q => q[0].position.X).ToArray();
        Assert.All(quads[1], v => Assert.Equal(new Vector2(factor, flag), v.uv1));
        // Sprites with neither vertexTint nor a channel above 1 leave the second UV set at zero,
        // which tells them apart from the flagged ones.
        Assert.All(quads[0].Concat(quads[2]), v => Assert.Equal(Vector2.Zero, v.uv1));
    }

    [Fact]
    public void Combining_meshes_moves_them_by_their_matrices()
    {
        var combined = new Mesh("both");
        combined.CombineMeshes(new[]
        {
            new CombineInstance { mesh = Quad(), transform = Matrix4.identity },
            new CombineInstance { mesh = Quad(), transform = Matrix4.Translate(new Vector3(5, 0, 0)) },
        });
        Assert.Equal(8, combined.vertexCount);
        Assert.Equal(12, combined.triangles.Length);
        // The second mesh's indices are raised by the four vertices in front of it: 0, 1, 2, 2, 3,
        // 0 becomes 4, 5, 6, 6, 7, 4.
        Assert.Equal(new[] { 4, 5, 6, 6, 7, 4 }, combined.triangles[6..]);
        // The corner (1,1,0) of the second quad, moved by 5 along x.
        Assert.Equal(new Vector3(6, 1, 0), combined.bounds.max);
        Assert.Equal(8, combined.uv.Length);
        var separate = new Mesh("apart");
        separate.CombineMeshes(new[] { new CombineInstance { mesh = Quad() }, new CombineInstance { mesh = Quad() } }, mergeSubMeshes: false);
        // Without merging, each instance keeps a sub mesh of its own.
        Assert.Equal(2, separate.subMeshCount);
        // A quad has vertices 0 to 3, so index 9 is rejected on assignment and not left to fail
        // while drawing.
        Assert.Throws<ArgumentException>(() => Quad().triangles = new[] { 0, 1, 9 });
    }

    [Fact]
    public void Mesh_renderer_draws_each_sub_mesh_with_its_material_colour()
    {
        var go = new GameObject("m");
        go.AddComponent<MeshFilter>().sharedMesh = Quad();
        var r = go.AddComponent<MeshRenderer>();
        var mat = new Material("Unlit/Color") { color = Color.green };
        r.sharedMaterial = mat;
        host.Step();
        Assert.Equal(6, host.Recorder.LastIndices.Count);
        Assert.All(host.Recorder.LastVertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.color));
        // (0,0) to (1,1) in world: screen centre is (100, 50) and one unit is 10 pixels.
        Assert.True(Vector2.Distance(new Vector2(100, 50), host.Recorder.LastVertices[0].position) < 1e-3f);
        // Vertex 2 is the corner (1,1): one unit, or 10 pixels, along both axes. Recorded y grows
        // upwards like world y.
        Assert.True(Vector2.Distance(new Vector2(110, 60), host.Recorder.LastVertices[2].position) < 1e-3f);
    }

    /// <summary>
    /// Each point gives two vertices and each segment six indices. Four points make 8 vertices and
    /// 3 * 6 = 18 indices. Closing the loop adds one more pair and one more segment, giving 10 and
    /// 24. A single point has no segment and draws nothing.
    /// </summary>
    [Theory]
    [InlineData(4, false, 8, 18)]
    [InlineData(4, true, 10, 24)]
    [InlineData(2, false, 4, 6)]
    [InlineData(1, false, 0, 0)]
    public void Line_renderer_makes_a_strip_with_an_optional_closing_segment(int points, bool loop, int vertices, int indices)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(Enumerable.Range(0, points).Select(i => new Vector3(i, i % 2, 0)).ToArray());
        line.loop = loop;
        line.startWidth = line.endWidth = 0.5f;
        host.Step();
        Assert.Equal(vertices, host.Recorder.LastVertices.Count);
        Assert.Equal(indices, host.Recorder.LastIndices.Count);
    }

    [Fact]
    public void Line_width_is_in_world_units_and_the_texture_offset_shifts_u()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) });
        line.startWidth = line.endWidth = 1f;
        line.sharedMaterial = new Material("Unlit/Texture") { mainTextureOffset = new Vector2(0.25f, 0) };
        host.Step();
        var v = host.Recorder.LastVertices;
        // The line is horizontal, so its width shows in y. Vertices 0 and 1 are the two edges at
        // the first point, and a width of one unit is 10 pixels.
        Assert.Equal(10f, MathF.Abs(v[1].position.Y - v[0].position.Y), 3);
        Assert.Equal(0.25f, v[0].uv0.X, 3);
        // Vertex 2 belongs to the second point. Without the offset u runs from 0 to 1 along the
        // line; the offset moves both ends by 0.25.
        Assert.Equal(1.25f, v[2].uv0.X, 3);
    }

    [Fact]
    public void Trail_records_movement_drops_old_points_and_clears()
    {
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // Less than the 0.5 units moved per frame, so no step is too short to be recorded.
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 0.5f, 0, 0);
            host.Step(1, 0.1f);
        }
        // Ten frames of 0.1 s last twice as long as a point lives, so about half the points
        // remain. A range is accepted because the point aged 0.5 s sits on the limit, where float
        // rounding decides.
        Assert.InRange(trail.positionCount, 5, 6);
        // The newest point comes last: i = 9 gives 9 * 0.5 = 4.5.
        Assert.Equal(4.5f, trail.GetPosition(trail.positionCount - 1).X, 3);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        go.transform.position = new Vector3(100, 0, 0);
        host.Step(1, 0.1f);
        // After Clear the trail starts afresh at the new place. A second point would mean a streak
        // drawn across the jump to x = 100.
        Assert.Equal(1, trail.positionCount);
    }

    /// <summary>
    /// The camera looks down at 45 degrees on a sprite lying flat. The flat sprite appears
    /// shortened to about 0.71 of its height, so one turned towards the camera should be roughly
    /// 1.4 times as tall. The factor 1.2 leaves room for perspective.
    /// </summary>
    [Fact]
    public void Billboard_sprites_face_the_camera_while_plain_ones_lie_in_their_plane()
    {
        cam.orthographic = false;
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.rotation = QuaternionUtil.Euler(45, 0, 0);
        var tex = new Texture(10, 10, "unit");
        SpriteRenderer Make(Material? m)
        {
            var r = new GameObject("u").AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(tex, 10f);
            r.sharedMaterial = m;
            r.transform.rotation = QuaternionUtil.Euler(90, 0, 0); // lying flat on the ground
            return r;
        }
        var flat = Make(null);
        host.Step();
        var v = host.Recorder.LastVertices;
        float flatHeight = v[1].position.Y - v[0].position.Y;
        // Leaves the billboard as the only thing drawn, so vertices 0 and 1 in the next frame are
        // its own.
        flat.enabled = false;
        Make(new Material("Sprites/Billboard"));
        host.Step();
        v = host.Recorder.LastVertices;
        float upright = v[1].position.Y - v[0].position.Y;
        Assert.True(upright > flatHeight * 1.2f, $"billboard {upright} px tall, flat {flatHeight} px");
        // Both ends of the left or right edge share the same x, so the billboard stands straight
        // on the screen.
        Assert.Equal(v[0].position.X, v[1].position.X, 2);
    }

    [Fact]
    public void Global_matrices_default_to_identity_and_reset()
    {
        // Nothing has set this name yet, so the read shows the default: identity, which leaves
        // vertices where they are.
        Assert.Equal(Matrix4.identity, Shader.GetGlobalMatrix("_WindBendMatrix"));
        Shader.SetGlobalMatrix("_WindBendMatrix", Matrix4.Rotate(QuaternionUtil.Euler(10, 0, 0)));
        Assert.NotEqual(Matrix4.identity, Shader.GetGlobalMatrix("_WindBendMatrix"));
        Shader.ResetGlobals();
        Assert.Equal(Matrix4.identity, Shader.GetGlobalMatrix("_WindBendMatrix"));
    }

    [Fact]
    public void Bright_sprite_colours_keep_their_factor_for_the_shader()
    {
        var r = new GameObject("flash").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(new Texture(2, 2, "t"));
        r.color = new Color(2f, 1f, 0.5f, 1f);
        host.Step();
        var v = host.Recorder.LastVertices[0];
        // The colour is divided by its largest channel, 2, to fit into bytes: (1, 0.5, 0.25)
        // becomes 255, 128, 64. The factor 2 travels in the second UV set, so multiplying the two
        // restores the tint.
        Assert.Equal(new Color32(255, 128, 64, 255), v.color);
        Assert.Equal(new Vector2(2f, 1f), v.uv1);
    }

    [Fact]
    public void Tree_meshes_hand_their_pivot_in_screen_pixels_and_their_bend_weight_to_the_wind_shader()
    {
        var mesh = Quad("tree");
        // The colour channels carry data here: red and green hold the pivot in the mesh's own
        // space, and alpha holds the bend weight.
        var pivot = new Color(2f, 0f, 0f, 0f);
        // Alpha is 1 on the two upper corners and 0 on the lower ones, so only the top is marked
        // to bend.
        mesh.colors = new[] { pivot, pivot with { a = 1f }, pivot with { a = 1f }, pivot };
        // Mesh colours must keep values above 1; clamping would move the pivot to x = 1.
        Assert.Equal(2f, mesh.colors[0].r);
        var go = new GameObject("tree");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Sprites/Tree");
        host.Step();
        var v = host.Recorder.LastVertices;
        // Two units right of the origin is 100 + 2 * 10 = 120 pixels across, at the middle height
        // of 50.
        Assert.True(Vector2.Distance(new Vector2(120, 50), v[0].uv1) < 1e-3f, $"pivot at {v[0].uv1}");
        Assert.Equal(0, v[0].color.a);
        Assert.Equal(255, v[1].color.a);
    }

    [Fact]
    public void A_missing_picture_file_is_named_in_the_error()
    {
        // The Guid keeps the name from matching a file that happens to exist in the temporary
        // folder.
        var path = Path.Combine(Path.GetTempPath(), "no-such-picture-" + Guid.NewGuid().ToString("N") + ".png");
        var e = Assert.Throws<IOException>(() => Texture.FromPngFile(path));
        Assert.Contains(path, e.Message);
    }
}
