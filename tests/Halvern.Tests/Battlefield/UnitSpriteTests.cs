/*
 * Checks how a unit sprite turns stacked colour operations, timed effects and animator states into
 * renderer colours, and how it works out its tap rectangle. Sprite builds a small unit by hand, so
 * the tests need no loaded template. Operations and effects both count as colour requests; when
 * the last one goes, the renderer must be back on its plain material and base colour. Timed
 * effects advance with the host's steps, while pushes and removals show at once.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.Match;
using Halvern.Unit;

namespace Halvern.Tests.Battlefield;

/// <summary>Colour stacks, request counts, the shared materials, timed effects and tap rectangles of a unit sprite.</summary>
public sealed class UnitSpriteTests : IDisposable
{
    private readonly BattlefieldWorld world = new(arena: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The renderer and animation player sit on a child named Main, and the unit sprite is added
    /// last, when that child is complete. The hit effect runs from red to white in half a second.
    /// Without a picture the sprite has no size, which is enough for the colour tests.
    /// </summary>
    private UnitSprite Sprite(out SpriteRenderer renderer, Sprite? picture = null)
    {
        var go = new GameObject("unit");
        var main = new GameObject("Main");
        main.transform.SetParent(go.transform, false);
        renderer = main.AddComponent<SpriteRenderer>();
        renderer.sprite = picture;
        main.AddComponent<Kestrune.Sprites.SpriteAnimationPlayer>();
        var sprite = go.AddComponent<CharacterUnitSprite>();
        sprite.hitEffect = new UnitSpriteColorEffect { startColor = new Color(1f, 0f, 0f, 1f), endColor = Color.white, interpolation = AnimationCurve.Linear(0f, 0f, 0.5f, 1f) };
        return sprite;
    }

    /// <summary>
    /// The base colour is 0.5 in red, green and blue. One push of (2, 1, 1) gives red 1, and a
    /// second gives red 2 while green and blue stay at 0.5. Each removal takes away one push, so
    /// the tint ends with the second removal.
    /// </summary>
    [Fact]
    public void A_pushed_operation_tints_through_the_vertices_on_the_same_material_and_two_pushes_of_one_operation_need_two_removals()
    {
        var sprite = Sprite(out var r);
        var plain = UnitSprite.GetUnitMaterial(false, true, false);
        Assert.Equal(plain, r.sharedMaterial);
        Assert.False(r.vertexTint);
        var op = new UnitSprite.ColorOperation(new Color(2f, 1f, 1f, 1f), EColorOperation.multiply);

        sprite.AddSpriteColorOperation(op);
        sprite.AddSpriteColorOperation(op);
        // A flash keeps the unit's material, so it stays in the batch of the units around it.
        Assert.Equal(plain, r.sharedMaterial);
        Assert.True(r.vertexTint);
        Assert.Equal(new Color(2f, 0.5f, 0.5f, 1f), r.color);
        sprite.RemoveSpriteColorOperation(op);
        Assert.True(r.vertexTint);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), r.color);
        sprite.RemoveSpriteColorOperation(op);
        Assert.False(r.vertexTint);
        Assert.Equal(plain, r.sharedMaterial);
        Assert.Equal(UnitSprite.BaseColor, r.color);

        // Removing what is not in the stack releases no request: a live tint stays on.
        var other = new UnitSprite.ColorOperation(Color.white, EColorOperation.add);
        sprite.AddSpriteColorOperation(op);
        sprite.RemoveSpriteColorOperation(other);
        Assert.Equal(1, sprite.ColorRequests);
        Assert.True(r.vertexTint);
    }

    /// <summary>
    /// The outline colour starts from white, so multiplying by red gives pure red. The material
    /// index goes from 2 to 3 while an outline operation is present and back to 2 after it, when
    /// white is written to the block again.
    /// </summary>
    [Fact]
    public void Outline_operations_write_the_outline_colour_through_the_property_block_and_add_the_outline_variant()
    {
        var sprite = Sprite(out var r);
        var op = new UnitSprite.ColorOperation(new Color(1f, 0f, 0f, 1f), EColorOperation.multiply);
        sprite.AddOutlineColorOperation(op);
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.Equal(3, UnitSprite.MaterialIndex(r.sharedMaterial));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), block.GetVector("_OutlineColor"));
        sprite.RemoveOutlineColorOperation(op);
        r.GetPropertyBlock(block);
        Assert.Equal(2, UnitSprite.MaterialIndex(r.sharedMaterial));
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), block.GetVector("_OutlineColor"));
    }

    [Fact]
    public void Two_units_flashing_at_once_keep_their_own_phase_and_the_flash_ends_on_its_own()
    {
        var a = Sprite(out var ra);
        var b = Sprite(out var rb);
        a.OnHit();
        // Twelve frames are 0.2 seconds of a half second flash. After the next frame the first
        // unit is about 43 percent of the way to white and the second about 3 percent, so the
        // second has less green.
        world.Host.Step(12, 1f / 60f);
        b.OnHit();
        world.Host.Step(1, 1f / 60f);
        Assert.NotEqual(ra.color, rb.color);
        Assert.True(rb.color.g < ra.color.g, "the later flash is nearer its red start");
        // Forty more frames are 0.67 seconds, longer than the whole flash, so both effects end and
        // withdraw their requests.
        world.Host.Step(40, 1f / 60f);
        Assert.Equal(0, a.RunningEffects);
        Assert.Equal(0, b.ColorRequests);
        Assert.Equal(UnitSprite.BaseColor, rb.color);
    }

    /// <summary>
    /// The curve lasts one second and the steps about 3.3, so an effect still running proves the
    /// loop. Setting the flag to true again must not start a second one, or a single false would
    /// leave one behind.
    /// </summary>
    [Fact]
    public void In_range_twice_applies_the_loop_once_and_out_of_range_stops_it()
    {
        var sprite = Sprite(out _);
        sprite.inRangeEffect = new UnitSpriteColorEffect { loop = true, interpolation = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        sprite.InRange = true;
        sprite.InRange = true;
        world.Host.Step(200, 1f / 60f);
        Assert.Equal(1, sprite.RunningEffects);
        sprite.InRange = false;
        Assert.Equal(0, sprite.RunningEffects);
        Assert.Equal(0, sprite.ColorRequests);
    }

    /// <summary>
    /// One tint pushed by hand and one running flash are dropped together, without a matching
    /// removal for either. Index 2 is the plain material without an outline.
    /// </summary>
    [Fact]
    public void Reset_colour_forgets_stacks_and_effects()
    {
        var sprite = Sprite(out var r);
        sprite.AddSpriteColorOperation(new UnitSprite.ColorOperation(Color.red, EColorOperation.multiply));
        sprite.OnHit();
        sprite.ResetColor();
        Assert.Equal(0, sprite.ColorRequests);
        Assert.Equal(0, sprite.RunningEffects);
        Assert.Equal(2, UnitSprite.MaterialIndex(r.sharedMaterial));
        Assert.False(r.vertexTint);
        Assert.Equal(UnitSprite.BaseColor, r.color);
    }

    [Fact]
    public void The_tap_rectangle_is_mirrored_for_a_flipped_sprite_and_a_tiny_one_is_widened_around_its_centre()
    {
        var camera = ArenaScene.Camera(null);
        var picture = new Sprite(new Texture(500, 500), new Rect(0, 0, 500, 500), new Vector2(0.25f, 0f), 100f);
        var sprite = Sprite(out var r, picture);
        world.Host.Step(1);
        UnitSprite.clickableSize = 40f;
        float x = camera.Camera!.WorldToScreenPoint(r.transform.position).X;
        // Pixels per world unit: the screen height divided by twice the orthographic size. The 500
        // pixel picture at 100 pixels per unit is 5 units wide, hence 5 times this value.
        float ppu = Engine.Platform.Screen.height / (2f * camera.Camera.orthographicSize);
        var plain = sprite.ScreenRect;
        Assert.Equal(5f * ppu, plain.width, 2);
        // The pivot lies at a quarter of the width, so the left edge is that far to the left of
        // the unit's position.
        Assert.Equal(-0.25f * plain.width, plain.xMin - x, 2);
        // Flipping mirrors the rectangle about the pivot: a span from -0.25 to 0.75 of the width
        // becomes -0.75 to 0.25. InitClickable is called so that the rectangle takes up the flip.
        r.flipX = true;
        sprite.InitClickable();
        var flipped = sprite.ScreenRect;
        Assert.Equal(-(plain.xMax - x), flipped.xMin - x, 2);

        // The picture is a tenth of a unit wide, so both sides are raised to the minimum of 40 set
        // above. Its pivot is in the middle horizontally, so the widened rectangle stays centred
        // on the unit.
        var tiny = Sprite(out var tr, new Sprite(new Texture(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0f), 100f));
        world.Host.Step(1);
        var rect = tiny.ScreenRect;
        float tx = camera.Camera.WorldToScreenPoint(tr.transform.position).X;
        Assert.Equal(40f, rect.width, 3);
        Assert.Equal(40f, rect.height, 3);
        Assert.Equal(tx, (rect.xMin + rect.xMax) / 2f, 2);
    }

    [Fact]
    public void The_tap_rectangle_follows_a_change_of_the_camera_size()
    {
        var camera = ArenaScene.Camera(null);
        var picture = new Sprite(new Texture(200, 200), new Rect(0, 0, 200, 200), new Vector2(0.5f, 0f), 100f);
        var sprite = Sprite(out _, picture);
        world.Host.Step(1);
        // A minimum of 1 pixel keeps the widening out of this test; a larger one could hold the
        // width up and hide the halving.
        UnitSprite.clickableSize = 1f;
        float before = sprite.ScreenRect.width;
        // Twice the orthographic size shows twice the world on the same screen, so the width
        // halves. No frame is stepped in between, so the rectangle must notice the change when it
        // is read.
        camera.Camera!.orthographicSize *= 2f;
        Assert.Equal(before / 2f, sprite.ScreenRect.width, 1);
    }
    /// <summary>
    /// Both animators share one controller, and with it the behaviour on the Hit state, so a tint
    /// kept in the wrong place would show on the second unit too.
    /// </summary>
    [Fact]
    public void A_state_colour_tints_only_the_unit_playing_that_state_and_leaves_with_it()
    {
        var controller = new AnimatorController("unit");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        var hit = layer.AddState("Hit");
        hit.AddStateMachineBehaviour(new SpriteColorAnimationBehavior
        {
            startColor = new Color(1f, 0f, 0f, 1f),
            endColor = Color.white,
            interpolation = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        });
        var a = Sprite(out _);
        var b = Sprite(out _);
        var animatorA = a.gameObject.AddComponent<Animator>();
        var animatorB = b.gameObject.AddComponent<Animator>();
        animatorA.runtimeAnimatorController = controller;
        animatorB.runtimeAnimatorController = controller;
        world.Host.Step(2);
        var plain = b.ComposedColor();

        animatorA.Play("Hit");
        world.Host.Step(15);
        var tinted = a.ComposedColor();
        // Multiplying by a colour near red lowers green and leaves red as it was, hence the limits
        // of 90 percent for green and 99 percent for red.
        Assert.True(tinted.g < plain.g * 0.9f && tinted.r >= plain.r * 0.99f, $"red at first: {tinted}");
        Assert.Equal(plain, b.ComposedColor());
        world.Host.Step(30);
        Assert.True(a.ComposedColor().g > tinted.g, "it fades toward the end colour");

        // Leaving the state partway through the fade must remove the tint completely, not freeze
        // it at its last value.
        animatorA.Play("Idle");
        world.Host.Step(2);
        Assert.Equal(plain, a.ComposedColor());
    }
}
