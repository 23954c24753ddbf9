/*
 * Checks how AnimationBehaviour plays clips for states and visual events on an object that also
 * carries a LimitedCollector. Build assembles the object while it is inactive and then activates
 * it, so the behaviour starts with its table in place. Tests then switch states through the
 * collector, call the behaviour directly or execute a VisualEvent, and step the headless host to
 * move animation time on. Each clip moves localPosition.x in a straight line, so the position
 * shows how far playback got.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Kestrune.Event;
using Kestrune.StateMachine.Behaviour;

namespace Kestrune.Tests.Framework.Behaviours;

public sealed class AnimationBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static AnimationClip Slide(string name, float seconds, float to)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, seconds, to));
        return clip;
    }

    private static StateConfig Row(string name, object? data) => new() { stateName = name, stateHash = NameHash.Of(name), data = data };

    private (GameObject Root, LimitedCollector Host, AnimationBehaviour Behaviour, Animation Player) Build(params StateConfig[] rows)
    {
        var root = new GameObject("counter");
        root.SetActive(false);
        var collector = root.AddComponent<LimitedCollector>();
        var player = root.AddComponent<Animation>();
        // Switched on so that a test can see the behaviour switch it off again on activation.
        player.playAutomatically = true;
        var b = root.AddComponent<AnimationBehaviour>();
        b.configuration = new AnimationBehaviourConfig { statesConfig = rows };
        root.SetActive(true);
        return (root, collector, b, player);
    }

    [Fact]
    public void AStateClipPlaysAndItsEndPoseStaysWhenTheStateEnds()
    {
        var (root, collector, b, player) = Build(Row("LimitedCollector.full", Slide("fill", 0.75f, 10f)));
        Assert.False(player.playAutomatically);

        collector.Change("full");
        Assert.True(player.IsPlaying("fill"));
        // Six steps of 0.05 s are 0.3 s of a 0.75 s clip, so x is near 4 of 10; the wide range
        // leaves room for frame timing.
        host.Step(6, 0.05f);
        Assert.InRange(root.transform.localPosition.X, 1f, 9f);

        // Leaving the state halfway stops the clip but puts x at its final 10 instead of leaving
        // it near 4.
        collector.Change("empty");
        Assert.False(player.isPlaying);
        Assert.Equal(10f, root.transform.localPosition.X, 3);
    }

    [Fact]
    public void AStateWithoutARowPlaysNothingAndAnswersFalse()
    {
        var (_, _, b, player) = Build(Row("LimitedCollector.full", Slide("fill", 0.75f, 10f)));

        Assert.False(b.OnEnterState(NameHash.Of("LimitedCollector.progress")));
        Assert.False(player.isPlaying);
    }

    [Theory]
    [InlineData("LimitedCollector.full", 0.75f)]
    [InlineData("LimitedCollector.empty", 0f)]
    public void DurationIsTheClipLength(string state, float expected)
    {
        var (_, _, b, _) = Build(Row("LimitedCollector.full", Slide("fill", 0.75f, 10f)));
        Assert.Equal(expected, b.GetDuration(NameHash.Of(state)), 4);
    }

    [Fact]
    public void HidingTheObjectHalfwayThroughAnEventClipLeavesItsEndPose()
    {
        var (root, _, b, _) = Build(Row("Collector.onCollect", Slide("bump", 1f, 8f)));
        new VisualEvent(root, "Collector.onCollect").Execute();
        // Ten steps of 0.05 s reach the middle of the one-second clip, where x is about 4 of 8.
        host.Step(10, 0.05f);
        Assert.InRange(root.transform.localPosition.X, 1f, 7f);

        // No time passes after this, so the jump to 8 comes from the deactivation itself.
        root.SetActive(false);

        Assert.Equal(8f, root.transform.localPosition.X, 3);
        Assert.Null(b.currentEventAnimation);
    }
}
