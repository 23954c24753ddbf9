/*
 * Tests how a SpriteAnimation maps time and facing to a sprite, and how SpriteAnimationPlayer
 * shows it on a SpriteRenderer, fires events and moves locators. Animation builds an asset whose
 * sprites are told apart by name, and NewPlayer puts it on a game object beside an EventLog. The
 * playback tests then start the player and advance the clock with host.Step, given a number of
 * frames and their length in seconds, before they read the current frame, the sprite and the log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Pool;
using Kestrune.Sprites;

namespace Kestrune.Tests.Presentation.Sprites;

public sealed class SpriteAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private static readonly Texture sheet = new(64, 64, "sheet");

    public void Dispose() => host.Dispose();

    /// <summary>Receives frame events by name.</summary>
    private sealed class EventLog : Behaviour
    {
        public List<string> log = new();

        public void Step() => log.Add("step");
        public void Hit(int damage) => log.Add("hit " + damage);
        public void Frame(int frame) => log.Add("frame " + frame);
    }

    /// <summary>An asset of <paramref name="directions"/> rows of sprites named "d{row}f{frame}".</summary>
    private static SpriteAnimation Animation(int directions, int sprites, int[] multipliers, float fps = 12f, bool mirrored = false)
    {
        var anim = new SpriteAnimation { fps = fps, durationMultiplier = multipliers, mirrored = mirrored, name = "walk" };
        anim.directions = new AnimationDirection[directions];
        for (int d = 0; d < directions; d++)
        {
            var row = new Sprite?[sprites];
            for (int f = 0; f < sprites; f++)
            {
                // The sprites cover the same rectangle of the same texture; the name is what the
                // tests use to tell which one is shown.
                row[f] = new Sprite(sheet, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, $"d{d}f{f}");
            }
            anim.directions[d] = new AnimationDirection { sprites = row };
        }
        return anim;
    }

    /// <summary>
    /// The event passes its own frame number as the argument, so the log entry tells which frame's
    /// event fired, such as "frame 3".
    /// </summary>
    private static SpriteAnimationEvent FrameEvent(int frame) =>
        new() { frame = frame, functionName = "Frame", parameterType = SpriteAnimationEvent.EventParameterType.Int, intParameter = frame };

    private (SpriteAnimationPlayer Player, SpriteRenderer Renderer, EventLog Events) NewPlayer(SpriteAnimation? anim, bool play = false, params Transform[] locators)
    {
        var go = new GameObject("unit");
        // The object stays inactive until the animation, play flag and locators are set.
        // Activation then runs the player's set-up with those values in place, and callers rely on
        // it to register the locators and show the first sprite without a host step.
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        var events = go.AddComponent<EventLog>();
        var player = go.AddComponent<SpriteAnimationPlayer>();
        player.spriteAnimation = anim;
        player.playOnStart = play;
        player.locators = locators;
        go.SetActive(true);
        return (player, renderer, events);
    }

    /// <summary>
    /// The lengths add up to 4 ticks, so frame 1 begins at 1/4 and frame 2 at 3/4 of the duration.
    /// A boundary belongs to the frame that starts there, and 1 still gives the last frame rather
    /// than one past the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0u)]
    [InlineData(0.2499f, 0u)]
    [InlineData(0.25f, 1u)]
    [InlineData(0.7499f, 1u)]
    [InlineData(0.75f, 2u)]
    [InlineData(1f, 2u)]
    public void Frames_of_lengths_1_2_1_at_12_fps_last_a_third_of_a_second_with_the_middle_one_in_the_middle(float t, uint frame)
    {
        var anim = Animation(1, 3, [1, 2, 1]);
        Assert.Equal(4f / 12f, anim.Duration, 6);
        Assert.Equal(frame, anim.GetFrameNumberForNormalizedTime(t));
    }

    [Fact]
    public void A_one_shot_completes_exactly_once_in_the_frame_its_time_reaches_the_end()
    {
        var anim = Animation(1, 4, [1, 1, 1, 1], fps: 10);
        var (player, renderer, _) = NewPlayer(anim);
        int completions = 0;
        player.PlayOnce(() => completions++);

        int frames = 0;
        // isPlaying is tested first, so the check that ends the loop adds nothing to the count.
        // Four frames at 10 a second last 0.4 seconds, or 8 steps of 0.05; the limit of 100 ends
        // the loop if playback does not.
        while (player.isPlaying && frames++ < 100)
        {
            host.Step(1, 0.05f);
            Assert.Equal(player.isPlaying ? 0 : 1, completions);
        }
        host.Step(10, 0.05f);

        Assert.Equal(8, frames);
        Assert.Equal(1, completions);
        Assert.Equal("d0f3", renderer.sprite!.name);
    }

    [Fact]
    public void Events_fire_once_for_every_frame_passed_across_the_loop_and_from_frame_0_after_a_rewind()
    {
        var anim = Animation(1, 4, [1, 1, 1, 1], fps: 10);
        // Frame 2 has no event and passes silently. Frame 1 has two, which fire in the order they
        // have in this array.
        anim.events = [FrameEvent(0), FrameEvent(1), FrameEvent(3), new() { frame = 1, functionName = "Step" }];
        var (player, _, events) = NewPlayer(anim);
        player.PlayLoop();

        host.Step(1, 0.01f);
        Assert.Equal(["frame 0"], events.log);
        // Time goes from 0.01 to 0.095, still in frame 0, so no event repeats. The next three
        // steps bring it to 0.35, in frame 3.
        host.Step(1, 0.34f / 4f);
        host.Step(3, 0.34f / 4f);
        Assert.Equal(3u, player.CurrentFrame);
        Assert.Equal(["frame 0", "frame 1", "step", "frame 3"], events.log);

        // One step from frame 3 past the loop's end to frame 1.
        events.log.Clear();
        // At double speed 0.075 counts as 0.15: time runs from 0.35 to 0.5, which is 0.1 into the
        // next 0.4-second round.
        player.Speed = 2f;
        host.Step(1, 0.075f);
        Assert.Equal(1u, player.CurrentFrame);
        Assert.Equal(["frame 0", "frame 1", "step"], events.log);
        player.Speed = 1f;

        events.log.Clear();
        player.Stop();
        player.PlayLoop();
        host.Step(1, 0.09f);
        host.Step(1, 0.09f);
        Assert.Equal(["frame 0", "frame 1", "step"], events.log);
    }

    [Fact]
    public void A_mirrored_five_direction_asset_faced_at_075_shows_direction_2_flipped_with_its_locator_mirrored()
    {
        var anim = Animation(5, 2, [1, 1], mirrored: true);
        anim.locators =
        [
            new Locator
            {
                // Poses lie direction after direction, 2 frames each, so 5 × 2 = 10. An x of 10 ×
                // index reveals which entry was read.
                name = "muzzle",
                positions = Enumerable.Range(0, 10).Select(i => new Vector3(10 * i, 20, 3)).ToArray(),
                forward = Enumerable.Range(0, 10).Select(_ => new Vector3(1, 0, 1)).ToArray(),
            },
        ];
        var muzzle = new GameObject("muzzle").transform;
        var (player, renderer, _) = NewPlayer(anim, false, muzzle);
        Assert.Equal(8u, anim.Directions);

        // Facing along -x with the camera looking along +z (no camera): three quarters of a turn.
        player.Orientation = new Vector3(-1, 0, 0);
        player.PlayLoop();
        host.Step(1, 0.01f);

        // Three quarters of eight directions is 6, in the mirrored half, so stored direction 8 − 6
        // = 2 is shown flipped.
        Assert.Equal(0.75f, player.Direction, 5);
        Assert.Equal("d2f0", renderer.sprite!.name);
        Assert.True(renderer.flipX);
        // Frame 0 of direction 2 is entry 4 of the concatenated poses: (40, 20, 3) px, mirrored, at 100 px a unit.
        Assert.True(Vector3.Distance(new Vector3(-0.4f, 0.2f, 0.03f), muzzle.position) < 1e-5f, muzzle.position.ToString());
        var pose = anim.GetLocatorsPositions(0.75f, 0)[0];
        Assert.Equal(new Vector3(-40, 20, 3), pose.pos);
        Assert.Equal(new Vector3(-1, 0, -1), pose.forward);
        Assert.Equal(new Vector3(0, 1, 0), pose.up);
    }

    /// <summary>
    /// For five mirrored directions the facing times 8 gives the position: 0.625 is 5, shown as 8 −
    /// 5 = 3 flipped. At 0.5 it is 4, the last stored one, not flipped. A facing of −0.25 gives −2,
    /// for which there is no sprite.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0f, 0, false)]
    [InlineData(5, true, 0.625f, 3, true)]
    [InlineData(5, true, 0.875f, 1, true)]
    [InlineData(5, true, 0.5f, 4, false)]
    [InlineData(4, false, 0.75f, 3, false)]
    [InlineData(5, true, -0.25f, -2, false)]
    public void Facings_pick_the_nearest_shown_direction_and_mirror_the_far_half(int stored, bool mirrored, float facing, int index, bool flip)
    {
        var anim = Animation(stored, 1, [1], mirrored: mirrored);
        Assert.Equal(index, anim.GetDirectionIndex(facing, out bool flipped));
        Assert.Equal(flip, flipped);
        Assert.Equal(index >= 0, anim.GetSprite(facing, 0, out _) is not null);
    }

    /// <summary>
    /// The change is written to x, so its squared length is dz²: 0.01 and 0.01999 stay within 0.02,
    /// while 0.0225 passes it and turns the player.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1414f, false)]
    [InlineData(0.15f, true)]
    public void Orientation_changes_of_a_squared_length_up_to_002_change_nothing(float dz, bool turns)
    {
        var anim = Animation(4, 1, [1]);
        var (player, _, _) = NewPlayer(anim, play: true);
        player.Orientation = new Vector3(0, 0, 1);
        host.Step(1);
        float before = player.Direction;

        player.Orientation = new Vector3(dz, 0, 1);
        host.Step(1);

        Assert.Equal(turns, player.Direction != before);
    }

    [Fact]
    public void Playing_the_current_animation_again_does_not_rewind_it()
    {
        var anim = Animation(1, 4, [1, 1, 1, 1], fps: 10);
        var (player, renderer, _) = NewPlayer(anim);
        player.PlayLoop(anim);
        host.Step(3, 0.1f);
        uint frame = player.CurrentFrame;

        player.PlayLoop(anim);
        player.Play(anim);

        Assert.Equal(frame, player.CurrentFrame);
        Assert.Equal($"d0f{frame}", renderer.sprite!.name);
        // A new asset with the same content does rewind: what counts is the instance, not its
        // values.
        player.PlayLoop(Animation(1, 4, [1, 1, 1, 1], fps: 10));
        Assert.Equal(0u, player.CurrentFrame);
    }

    [Fact]
    public void A_pooled_one_shot_plays_from_its_start_each_time_and_goes_back_to_its_pool()
    {
        var anim = Animation(1, 3, [1, 1, 1], fps: 10);
        var template = new GameObject("puff");
        template.SetActive(false);
        template.AddComponent<SpriteRenderer>();
        template.AddComponent<SpriteAnimationPlayer>().spriteAnimation = anim;
        template.AddComponent<SimplePoolableSpriteAnimation>();
        var pool = new SimplePool<SimplePoolableSpriteAnimation>(template);

        for (int round = 0; round < 2; round++)
        {
            var puff = pool.Pop()!;
            var player = puff.GetComponent<SpriteAnimationPlayer>()!;
            Assert.True(player.isPlaying);
            Assert.Equal(0u, player.CurrentFrame);
            host.Step(6, 0.1f);
            Assert.False(puff.activated);
            // Still 1 after the second round: the returned object was handed out again, as a
            // second one would have made it 2.
            Assert.Equal(1, pool.GetPoolSize());
        }
    }

    /// <summary>
    /// Columns are the shape's name, the asset, the sprite name expected at the end and the start
    /// of the expected event log. With six frames and two sprites, the run of 0.85 seconds ends
    /// 0.25 into the second 0.6-second round, in frame 2, and the index wraps to sprite 0.
    /// </summary>
    public static TheoryData<string, SpriteAnimation, string?, string[]> BadShapes => new()
    {
        { "no frames", Animation(1, 0, []), null, [] },
        { "no directions", new SpriteAnimation { durationMultiplier = [1, 1] }, null, ["frame 0", "frame 1"] },
        // Without a rate every frame starts at 0, so the last one shows.
        { "fps 0", Animation(1, 2, [1, 1], fps: 0), "d0f1", ["frame 0", "frame 1"] },
        { "more frames than sprites", Animation(1, 2, [1, 1, 1, 1, 1, 1], fps: 10), "d0f0", ["frame 0", "frame 1", "frame 3", "frame 0", "frame 1"] },
        { "frame lengths of 0", Animation(1, 2, [0, 0], fps: 10), "d0f1", ["frame 0", "frame 1"] },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Malformed_assets_never_divide_by_zero_and_their_event_walk_ends(string shape, SpriteAnimation anim, string? shown, string[] fired)
    {
        anim.events = [FrameEvent(0), FrameEvent(1), FrameEvent(3)];
        var (player, renderer, events) = NewPlayer(anim);
        player.PlayLoop();

        host.Step(1, 0.05f);
        host.Step(8, 0.1f);

        Assert.True(float.IsFinite(player.Time01), shape);
        Assert.Equal(shown, renderer.sprite?.name);
        Assert.Equal(fired, events.log.Take(fired.Length));
        // Just the start of the log was compared, which proves nothing for an empty list. For the
        // short lists this also checks that no other event fired, though the expected ones may
        // repeat.
        if (fired.Length < 3)
        {
            Assert.Equal(fired, events.log.Distinct());
        }
        if (shape == "fps 0")
        {
            // Without a rate the duration falls back to 1, so dividing time by it stays finite.
            Assert.Equal(1f, anim.Duration);
        }
    }

    [Fact]
    public void A_duplicate_locator_name_is_skipped_with_a_warning_and_the_rest_of_the_set_up_runs()
    {
        var sink = new RecordingLogSink();
        // Log is static, so the sink must come off again even when an assertion fails, or it would
        // go on collecting from later tests.
        Log.AddSink(sink);
        try
        {
            var first = new GameObject("hand").transform;
            var second = new GameObject("hand").transform;
            var third = new GameObject("head").transform;
            var (player, renderer, _) = NewPlayer(Animation(1, 2, [1, 1]), false, first, second, third);

            Assert.True(sink.Contains(LogLevel.Warning, "'hand'"));
            Assert.Equal("d0f0", renderer.sprite!.name);
            // The throw proves that head was registered although it came after the skipped
            // duplicate. Once the locators are cleared, the same call must pass.
            Assert.Throws<ArgumentException>(() => player.AddLocator(third));
            player.ClearLocators();
            player.AddLocator(third);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_sprite_with_a_split_alpha_texture_gets_it_through_the_renderer_property_block()
    {
        var alpha = new Texture(8, 8, "alpha");
        var anim = Animation(1, 1, [1]);
        anim.directions[0].sprites![0] = new Sprite(sheet, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f)) { alphaTexture = alpha };
        var (_, renderer, _) = NewPlayer(anim);

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Same(alpha, block.GetTexture("_AlphaTex"));
        Assert.Equal(1f, block.GetFloat("_EnableExternalAlpha"));
    }

    [Fact]
    public void Locator_frames_can_be_repeated_and_thinned()
    {
        var l = new Locator { positions = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)] };
        l.SkipNFrames(1, 2);
        Assert.Equal([1f, 3f, 4f], l.positions!.Select(p => p.X));
        l.DuplicatorLocatorInfo(2);
        Assert.Equal([1f, 1f, 3f, 3f, 4f, 4f], l.positions!.Select(p => p.X));
        // With no forward data the answer is +z, and an index past the six positions gives zero
        // instead of throwing.
        Assert.Equal(Vector3.UnitZ, l.GetForward(0));
        Assert.Equal(Vector3.Zero, l.GetPos(99));
    }
}
