/*
 * Checks how AnimationClip poses objects and how the legacy Animation player runs clips, on scene
 * objects in a headless host. Rig builds the two-level object that each test works on. The clip
 * tests call SampleAnimation at a chosen time; the player tests go through Play and, where time
 * matters, step the host before reading positions, events and play state. xUnit makes a new
 * instance for each case, so every case gets its own HeadlessHost and Dispose ends it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public sealed class AnimationClipTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Stands for a UI image: the clip finds its properties by name.</summary>
    public sealed class Gauge : Behaviour
    {
        public float fillAmount { get; set; }
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// Records the calls made by a clip's events: functionName picks the method, and the event's
    /// string or int parameter arrives as its argument.
    /// </summary>
    private sealed class Echo : Behaviour
    {
        public readonly List<string> Heard = new();

        public void Say(string text) => Heard.Add(text);
        /// <summary>
        /// The mark tells an int call from a string call, so 7 is heard as "#7".
        /// </summary>
        public void Count(int n) => Heard.Add($"#{n}");
    }

    /// <summary>
    /// The sprite renderer sits on the root and the gauge on the child. Clips are sampled on the
    /// root, so a track's path is empty for the root itself and "arm" for the child.
    /// </summary>
    private static (GameObject Root, GameObject Child, Gauge Gauge, SpriteRenderer Sprite) Rig()
    {
        var root = new GameObject("root");
        var child = new GameObject("arm");
        child.transform.SetParent(root.transform, false);
        var gauge = child.AddComponent<Gauge>();
        var sprite = root.AddComponent<SpriteRenderer>();
        return (root, child, gauge, sprite);
    }

    /// <summary>
    /// Each row gives a label, an object path, a component type, a property name and a reader for
    /// the result. A null type leaves the clip to find the property's owner by name, and the names
    /// with "m_" must reach the same properties as the plain ones.
    /// </summary>
    public static TheoryData<string, string, string?, string, Func<(GameObject Root, GameObject Child, Gauge Gauge, SpriteRenderer Sprite), float>> Tracks => new()
    {
        { "position of a child", "arm", null, "localPosition.y", r => r.Child.transform.localPosition.Y },
        { "unity-style name", "arm", null, "m_LocalPosition.x", r => r.Child.transform.localPosition.X },
        { "rotation in degrees", "", null, "localEulerAngles.z", r => r.Root.transform.localEulerAngles.Z },
        { "scale", "", "Transform", "localScale.x", r => r.Root.transform.localScale.X },
        { "fill amount found by name", "arm", null, "fillAmount", r => r.Gauge.fillAmount },
        { "alpha of a component colour", "arm", "Gauge", "color.a", r => r.Gauge.color.a },
        { "colour of the sprite renderer", "", "SpriteRenderer", "m_Color.g", r => r.Sprite.color.g },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Tracks_pose_their_property(string what, string path, string? type, string property, Func<(GameObject Root, GameObject Child, Gauge Gauge, SpriteRenderer Sprite), float> read)
    {
        var rig = Rig();
        var clip = new AnimationClip("c");
        // Halfway along the line from 0.2 to 0.6 the value is 0.2 + 0.5 * 0.4 = 0.4. The gauge
        // starts with fill 0 and alpha 1, so a track that did nothing would fail.
        clip.SetCurve(path, type, property, AnimationCurve.Linear(0, 0.2f, 1, 0.6f));
        clip.SampleAnimation(rig.Root, 0.5f);
        Assert.True(MathF.Abs(read(rig) - 0.4f) < 1e-3f, $"{what}: got {read(rig)}");
    }

    [Fact]
    public void Active_flag_and_sprite_tracks_switch_at_their_keys()
    {
        var rig = Rig();
        var tex = new Texture(4, 4, "t");
        var a = Sprite.Create(tex);
        var b = Sprite.Create(tex);
        var clip = new AnimationClip("flip");
        // The infinite tangent holds the first key's 1 until the key at 0.5, so the child is still
        // active at 0.25 and inactive at 0.75.
        clip.SetCurve("arm", (string?)null, "m_IsActive", new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.5f, 0)));
        // Sprites cannot be blended, so the last key at or before the sampled time decides: a at
        // 0.25, b at 0.75.
        clip.SetObjectCurve("", "SpriteRenderer", "sprite", new[] { new ObjectKeyframe(0, a), new ObjectKeyframe(0.5f, b) });
        clip.SampleAnimation(rig.Root, 0.25f);
        Assert.True(rig.Child.activeSelf);
        Assert.Same(a, rig.Sprite.sprite);
        clip.SampleAnimation(rig.Root, 0.75f);
        Assert.False(rig.Child.activeSelf);
        Assert.Same(b, rig.Sprite.sprite);
    }

    [Fact]
    public void Missing_objects_and_properties_are_reported_and_skipped()
    {
        var rig = Rig();
        var sink = new Engine.Diagnostics.RecordingLogSink();
        // Listening starts before the clip is built, so a warning is caught whether building or
        // sampling raises it.
        Engine.Diagnostics.Log.AddSink(sink);
        var clip = new AnimationClip("broken");
        clip.SetCurve("nowhere", (string?)null, "localPosition.x", AnimationCurve.Constant(0, 1, 3));
        clip.SetCurve("arm", (string?)null, "noSuchThing", AnimationCurve.Constant(0, 1, 3));
        // The one valid track comes after the two broken ones, so the 3 found on the root proves
        // that they do not stop the rest.
        clip.SetCurve("", (string?)null, "localPosition.x", AnimationCurve.Constant(0, 1, 3));
        clip.SampleAnimation(rig.Root, 0.5f);
        Engine.Diagnostics.Log.RemoveSink(sink);
        Assert.Equal(3f, rig.Root.transform.localPosition.X);
        Assert.True(sink.Contains(Engine.Diagnostics.LogLevel.Warning, "nowhere"));
        Assert.True(sink.Contains(Engine.Diagnostics.LogLevel.Warning, "noSuchThing"));
    }

    [Fact]
    public void Legacy_player_plays_stops_at_the_end_and_samples()
    {
        var rig = Rig();
        var clip = new AnimationClip("slide") { length = 0.5f };
        clip.SetCurve("", (string?)null, "localPosition.x", AnimationCurve.Linear(0, 0, 0.5f, 5));
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "Say", stringParameter = "half" });
        // This event lies on the clip's last instant, to check that it still fires although the
        // player stops there.
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Count", intParameter = 7 });
        var echo = rig.Root.AddComponent<Echo>();
        var player = rig.Root.AddComponent<Engine.Animation.Animation>();
        player.AddClip(clip);
        Assert.True(player.Play("slide"));
        Assert.False(player.Play("missing"));
        Assert.True(player.IsPlaying("slide"));
        // Four steps of 0.0625 reach 0.25, half of the slide from 0 to 5 over 0.5, hence 2.5. The
        // first event is due at that very time and must have been heard already.
        host.Step(4, 0.0625f);
        Assert.Equal(2.5f, rig.Root.transform.localPosition.X, 3);
        Assert.Equal(new[] { "half" }, echo.Heard);
        // Six more steps bring the total to 0.625, past the end: the player has stopped, the
        // position rests at 5 and each event was heard just once.
        host.Step(6, 0.0625f);
        Assert.False(player.isPlaying);
        Assert.Equal(5f, rig.Root.transform.localPosition.X, 3);
        Assert.Equal(new[] { "half", "#7" }, echo.Heard);
        // Sampling works on a stopped player too: 0.1 of 0.5 is a normalized time of 0.2, which
        // puts x at 0.2 * 5 = 1.
        player.Sample("slide", 0.1f);
        Assert.Equal(1f, rig.Root.transform.localPosition.X, 3);
        Assert.Equal(0.2f, player["slide"]!.normalizedTime, 3);
    }

    [Fact]
    public void Looping_legacy_clip_keeps_playing_until_stopped()
    {
        var rig = Rig();
        var clip = new AnimationClip("spin") { length = 0.25f, isLooping = true };
        clip.SetCurve("", (string?)null, "localEulerAngles.z", AnimationCurve.Linear(0, 0, 0.25f, 90));
        var player = rig.Root.AddComponent<Engine.Animation.Animation>();
        player.AddClip(clip);
        player.Play("spin");
        // Five steps make 0.3125, which wraps to 0.0625 in a loop of 0.25. That is a quarter of
        // the 90 degree turn, hence 22.5.
        host.Step(5, 0.0625f);
        Assert.True(player.IsPlaying("spin"));
        Assert.Equal(22.5f, rig.Root.transform.localEulerAngles.Z, 2);
        player.Stop();
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Cloned_players_keep_their_own_states()
    {
        var rig = Rig();
        var clip = new AnimationClip("slide") { length = 1f };
        var player = rig.Root.AddComponent<Engine.Animation.Animation>();
        player.AddClip(clip);
        // The clone is taken after the clip is added, so it must know "slide" by itself; playing
        // it must then leave the source's state untouched.
        var copy = EngineObject.Instantiate(rig.Root).GetComponent<Engine.Animation.Animation>()!;
        copy.Play("slide");
        Assert.False(player.IsPlaying("slide"));
        Assert.True(copy.IsPlaying("slide"));
        Assert.Equal(Vector3.Zero, copy.transform.localPosition);
    }
}
