/*
 * Checks the shadow path from caster to receiver. Sprite and mesh shadow renderers register in a
 * static table under a texture key, a ShadowCaster on the camera draws them into a shadow map when
 * the host steps, and a ShadowReceiver passes that map to its material. Some tests step the host
 * and read pixels, while others ask a shadow renderer for its matrix without any frame. The table
 * and the sprite geometry cache are static, so the tests depend on a new host starting with both
 * empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Rendering.Shadow;

namespace Kestrune.Tests.Presentation.Rendering;

/// <summary>
/// A 100 × 100 screen under an orthographic camera at z −10 looking along +z (10 pixels a unit, origin at the screen
/// centre); sprites of 2 × 2 units whose left half is opaque.
/// </summary>
public sealed class ShadowTests : IDisposable
{
    private readonly HeadlessHost host = new(100, 100);
    private readonly Camera camera;

    public ShadowTests()
    {
        var go = new GameObject("camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 0f, -10f);
        camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the height of the view in units: 100 pixels span 10 units, so world x lands on
        // pixel 50 + 10x.
        camera.orthographicSize = 5f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The name is more than a label: it becomes the key under which shadows of this texture are
    /// grouped, so two textures meant to stay apart need different names.
    /// </summary>
    private static Texture HalfOpaque(string name)
    {
        var t = new Texture(8, 8, name);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                t.SetPixel(x, y, x < 4 ? new Color32(200, 50, 50, 255) : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }

    private static SpriteShadowRenderer Caster(string name, Sprite sprite, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // The SpriteRenderer and its sprite come before the shadow renderer, which switches itself
        // off when it finds no SpriteRenderer on its object.
        go.AddComponent<SpriteRenderer>().sprite = sprite;
        return go.AddComponent<SpriteShadowRenderer>();
    }

    /// <summary>
    /// Called by the tests that need a shadow map; leaving it out is how a test gets a scene
    /// without a caster.
    /// </summary>
    private ShadowCaster ShadowsOnCamera() => camera.gameObject.AddComponent<ShadowCaster>();

    /// <summary>Alpha of the shadow map at a screen pixel (origin bottom-left).</summary>
    private static byte Coverage(RenderTexture map, int x, int y) => map.Pixels[((map.Height - 1 - y) * map.Width) + x].a;

    [Fact]
    public void Sprites_of_one_atlas_are_one_draw_and_of_two_atlases_two()
    {
        var caster = ShadowsOnCamera();
        var atlas = HalfOpaque("atlas");
        Caster("a", new Sprite(atlas, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 4f), new Vector3(-3f, 0f, 0f));
        // A different rectangle of the same texture, 4 x 8 pixels instead of 8 x 8, to show that
        // grouping goes by texture and not by sprite.
        Caster("b", new Sprite(atlas, new Rect(0, 0, 4, 8), new Vector2(0.5f, 0.5f), 4f), new Vector3(3f, 0f, 0f));
        host.Step();

        Assert.Equal(1, caster.DrawsLastFrame);
        Assert.Equal(new[] { "atlas" }, ShadowCaster.renderers.Keys);

        Caster("c", Sprite.Create(HalfOpaque("other atlas"), 4f), new Vector3(0f, 3f, 0f));
        host.Step();

        Assert.Equal(2, caster.DrawsLastFrame);
    }

    [Fact]
    public void The_silhouette_is_drawn_into_the_shadow_texture_and_a_flipped_sprite_is_mirrored()
    {
        var caster = ShadowsOnCamera();
        var sprite = Sprite.Create(HalfOpaque("atlas"), 4f);
        var left = Caster("left", sprite, new Vector3(-2f, 0f, 0f));
        var flipped = Caster("flipped", sprite, new Vector3(2f, 0f, 0f));
        flipped.GetComponent<SpriteRenderer>()!.flipX = true;
        host.Step();

        var map = caster.GetShadowMap()!;
        Assert.Equal((100, 100), (map.Width, map.Height));
        // Unflipped: x from −3 to −1, opaque on its left half (pixels 20 to 30).
        Assert.Equal(255, Coverage(map, 25, 50));
        Assert.Equal(0, Coverage(map, 35, 50));
        // Flipped: x from 1 to 3, opaque on its right half (pixels 70 to 80).
        Assert.Equal(0, Coverage(map, 65, 50));
        Assert.Equal(255, Coverage(map, 75, 50));
        // Pixel 50 lies in the gap between the two sprites, and height 80 is 3 units up, above
        // sprites that reach only 1 unit from their centre.
        Assert.Equal(0, Coverage(map, 50, 50));
        Assert.Equal(0, Coverage(map, 25, 80));
        Assert.NotNull(left);
    }

    [Fact]
    public void A_receiver_darkens_by_its_shadow_colour_where_the_shadow_falls()
    {
        ShadowsOnCamera();
        // Renders into a texture instead of the screen so that the finished picture can be read
        // back.
        camera.targetTexture = new RenderTexture(100, 100);
        var sprite = Sprite.Create(HalfOpaque("atlas"), 4f);
        var shadow = Caster("unit", sprite, new Vector3(-2f, 0f, 0f));
        // Set before ComputeSkewMatrix, which works the offset into the shadow's transform.
        shadow.offset = new Vector2(4f, 0f);
        shadow.ComputeSkewMatrix();
        var ground = Ground(new Color(0.5f, 0.5f, 0.5f, 1f));
        host.Step(2);

        // The first row of Pixels is the top of the picture, so a height counted from the bottom
        // is turned round: y 50 of 100 reads row 49.
        var picture = (RenderTexture)camera.targetTexture;
        Color32 At(int x, int y) => picture.Pixels[((picture.Height - 1 - y) * picture.Width) + x];
        // The shadow lies 4 units right of the sprite: x from 1 to 3, its left half dark.
        Assert.Equal(new Color32(128, 128, 128, 255), At(65, 50));
        // Pixel 75 is world x 2.5, under the transparent half of the shadow, so the ground keeps
        // its white; at pixel 65 the white is halved to 128.
        Assert.Equal(new Color32(255, 255, 255, 255), At(75, 50));
        Assert.Equal(new Color32(255, 255, 255, 255), At(50, 20));
        // The material receives the shadow colour with alpha 0, although the receiver was given
        // alpha 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), ground.GetColor("_Color"));
    }

    [Fact]
    public void Without_a_caster_a_receiver_leaves_its_material_untouched()
    {
        var material = Ground(new Color(0.2f, 0.2f, 0.2f, 1f));
        var before = material.GetColor("_Color");
        host.Step();

        // The receiver must not even add the texture property, let alone change the colour, while
        // there is no map to show.
        Assert.False(material.HasProperty("_ShadowTex"));
        Assert.Equal(before, material.GetColor("_Color"));
    }

    [Fact]
    public void A_resized_window_gets_a_shadow_texture_of_its_size_and_the_receivers_follow()
    {
        var caster = ShadowsOnCamera();
        var material = Ground(new Color(0.5f, 0.5f, 0.5f, 1f));
        host.Step();
        // Kept so that the old map can still be asked after the resize whether it was released.
        var first = caster.GetShadowMap()!;
        Assert.Same(first, material.GetTexture("_ShadowTex"));

        // The new size takes effect in the following step, which replaces the map and gives the
        // receiver the new one.
        host.Screen.SetSize(160, 90);
        host.Step();

        var second = caster.GetShadowMap()!;
        Assert.Equal((160, 90), (second.Width, second.Height));
        Assert.Same(second, material.GetTexture("_ShadowTex"));
        Assert.True(first.IsReleased);
    }

    [Fact]
    public void A_flipped_sprite_is_mirrored_before_the_skew_also_when_the_skew_is_set_after_creation()
    {
        var shadow = Caster("runner", Sprite.Create(HalfOpaque("atlas"), 4f), new Vector3(2f, 0f, 0f));
        shadow.GetComponent<SpriteRenderer>()!.flipX = true;
        shadow.skew = new Vector2(0.5f, 0f);
        shadow.ComputeSkewMatrix();

        var m = shadow.GetMatrix();

        // Point (1, 1) is mirrored to x -1, then the skew adds 0.5 times its height, and the
        // position adds 2, giving 1.5. Skewing before mirroring would give 2 - 1.5 = 0.5.
        Assert.Equal(new Vector3(2f - 1f + 0.5f, 1f, 0f), m.MultiplyPoint3x4(new Vector3(1f, 1f, 0f)));
        // GetMatrix reads the flip at each call, so no new ComputeSkewMatrix is needed: the same
        // point now lands at 3.5.
        shadow.GetComponent<SpriteRenderer>()!.flipX = false;
        Assert.Equal(new Vector3(2f + 1f + 0.5f, 1f, 0f), shadow.GetMatrix().MultiplyPoint3x4(new Vector3(1f, 1f, 0f)));
    }

    [Fact]
    public void A_sprite_at_height_five_casts_a_shadow_scaled_by_0_55_on_the_ground()
    {
        var shadow = Caster("flyer", Sprite.Create(HalfOpaque("atlas"), 4f), new Vector3(2f, 5f, 1f));

        var m = shadow.GetMatrix();

        // The object's origin drops from height 5 to the ground at y 0, while x and z stay.
        Assert.Equal(new Vector3(2f, 0f, 1f), m.MultiplyPoint3x4(Vector3.Zero));
        var edge = m.MultiplyPoint3x4(new Vector3(1f, 0f, 0f));
        // One unit from the centre shrinks to 0.55, so the edge lies at 2 + 0.55.
        Assert.Equal(2.55f, edge.X, 4);
        Assert.Equal(0f, edge.Y, 4);
        // Below the ground nothing is scaled or lifted: the shadow stays at y -1 and the edge is a
        // full unit away, at x 3.
        var grounded = Caster("walker", Sprite.Create(HalfOpaque("atlas"), 4f), new Vector3(2f, -1f, 1f));
        Assert.Equal(new Vector3(3f, -1f, 1f), grounded.GetMatrix().MultiplyPoint3x4(new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void A_renderer_enabled_again_moves_to_the_end_of_its_list_and_the_last_one_out_empties_the_caches()
    {
        var sprite = Sprite.Create(HalfOpaque("atlas"), 4f);
        var a = Caster("a", sprite, Vector3.Zero);
        var b = Caster("b", sprite, Vector3.Zero);
        // Fills the geometry cache, so that finding it empty at the end proves it was cleared.
        _ = SpriteShadowRenderer.GetSpriteGeometry(sprite);

        a.enabled = false;
        a.enabled = true;

        // Disabling takes a out of the list and enabling appends it, so b now comes first.
        Assert.Equal(new ShadowRenderer[] { b, a }, ShadowCaster.renderers["atlas"]);
        a.enabled = false;
        b.enabled = false;
        // The key itself has to go with its last renderer; an empty list left under "atlas" would
        // fail here.
        Assert.Empty(ShadowCaster.renderers);
        Assert.Empty(SpriteShadowRenderer.spriteGeo);
    }

    [Fact]
    public void A_new_engine_host_starts_with_an_empty_registry()
    {
        Caster("a", Sprite.Create(HalfOpaque("atlas"), 4f), Vector3.Zero);
        // Makes sure there is an entry to clear before the host changes.
        Assert.Single(ShadowCaster.renderers);

        // The test class disposes the same host once more afterwards, so a second Dispose has to
        // be harmless.
        host.Dispose();
        using var next = new HeadlessHost();

        Assert.Empty(ShadowCaster.renderers);
        Assert.Empty(SpriteShadowRenderer.spriteGeo);
    }

    [Fact]
    public void A_mesh_shadow_sits_on_the_ground_under_its_object_and_a_sprite_without_renderer_never_registers()
    {
        var go = new GameObject("crate");
        go.transform.position = new Vector3(1f, 5f, 2f);
        // Two units wide with its base at y 0, so its lower edge touches the ground when the
        // shadow is moved there.
        var quad = new Mesh("quad") { vertices = new[] { new Vector3(-1, 0, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) } };
        quad.triangles = new[] { 0, 1, 2, 2, 3, 0 };
        go.AddComponent<MeshFilter>().sharedMesh = quad;
        go.AddComponent<MeshRenderer>();
        var shadow = go.AddComponent<MeshShadowRenderer>();

        var m = shadow.GetMatrix();

        Assert.Equal(new Vector3(1f, 0f, 2f), m.MultiplyPoint3x4(Vector3.Zero));
        // The same factor of 0.55 at height 5 as for sprites, here around x 1.
        Assert.Equal(1f + 0.55f, m.MultiplyPoint3x4(new Vector3(1f, 0f, 0f)).X, 4);
        Assert.Equal(4, shadow.GetMeshData()!.vertices.Length);

        // With no SpriteRenderer beside it, the component is disabled as soon as it is added and
        // leaves no key in the table.
        var bare = new GameObject("bare").AddComponent<SpriteShadowRenderer>();
        Assert.False(bare.enabled);
        Assert.DoesNotContain("none", ShadowCaster.renderers.Keys);
    }

    /// <summary>
    /// Builds a 10 x 10 ground that fills the view. Returns the very material the renderer shares,
    /// so a test sees what the receiver writes into it.
    /// </summary>
    private static Material Ground(Color shadowColor)
    {
        var go = new GameObject("ground");
        go.transform.position = new Vector3(0f, 0f, 1f);
        var quad = new Mesh("ground") { vertices = new[] { new Vector3(-5, -5, 0), new Vector3(-5, 5, 0), new Vector3(5, 5, 0), new Vector3(5, -5, 0) } };
        quad.triangles = new[] { 0, 1, 2, 2, 3, 0 };
        go.AddComponent<MeshFilter>().sharedMesh = quad;
        var material = new Material(Shader.ShadowReceiverName);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        // Draws the ground before the sprites, which keep the default order.
        renderer.sortingOrder = -10;
        go.AddComponent<ShadowReceiver>().shadowColor = shadowColor;
        return material;
    }

    [Fact]
    public void A_picture_split_into_colour_and_alpha_casts_its_silhouette_from_the_red_of_its_alpha_texture()
    {
        var caster = ShadowsOnCamera();
        var colour = new Texture(8, 8, "split colour");
        // Opaque all over, so a silhouette taken from this texture would fill both halves.
        colour.Fill(new Color32(90, 90, 200, 255));
        colour.Apply();
        var alpha = new Texture(8, 8, "split alpha");
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // Alpha is 255 in both halves and only the colour differs, so reading alpha
                // instead of red would give a full square as well.
                alpha.SetPixel(x, y, x < 4 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
            }
        }
        alpha.Apply();
        var sprite = new Sprite(colour, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 4f) { alphaTexture = alpha };
        var shadow = Caster("split", sprite, new Vector3(-2f, 0f, 0f));
        host.Step();

        // The key follows the texture that shapes the shadow, here the alpha texture and not the
        // colour one.
        Assert.Equal("split alpha", shadow.GetKey());
        var map = caster.GetShadowMap()!;
        Assert.Equal(255, Coverage(map, 25, 50));
        Assert.Equal(0, Coverage(map, 35, 50));
    }

    [Fact]
    public void Sprite_alpha_support_hands_the_separate_alpha_texture_to_the_renderer()
    {
        var alpha = new Texture(4, 4, "alpha");
        var go = new GameObject("split sprite");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = new Sprite(new Texture(4, 4, "colour"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)) { alphaTexture = alpha };
        go.AddComponent<Kestrune.Rendering.EnableSpriteAlphaSupport>();
        host.Step();

        // The texture and its switch travel in the renderer's property block, so the test reads
        // them there and not from the material.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Same(alpha, block.GetTexture("_AlphaTex"));
        Assert.Equal(1f, block.GetFloat("_EnableExternalAlpha"));
    }
}
