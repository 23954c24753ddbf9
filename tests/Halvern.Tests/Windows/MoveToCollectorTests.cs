using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Halvern.UI.Match;

namespace Halvern.Tests.Windows;

/// <summary>The fly-to-counter state behaviour over a star whose animator plays it.</summary>
public sealed class MoveToCollectorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_star_closes_in_on_its_counter_in_its_parents_space_arrives_with_the_curve_and_is_collected_on_leaving()
    {
        var controller = new AnimatorController("star");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("Fly").AddStateMachineBehaviour(new MoveToCollector { offset = new Vector3(0f, 10f, 0f) });
        var parent = new GameObject("Window");
        parent.transform.position = new Vector3(100f, 0f, 0f);
        var counter = new GameObject("Counter");
        counter.transform.position = new Vector3(300f, 500f, 0f);
        var star = new GameObject("Star");
        star.transform.SetParent(parent.transform, false);
        var widget = star.AddComponent<StarWidget>();
        var collected = 0;
        widget.Launch(counter.transform, value => collected += value);
        // Only the state behaviour moves the star here.
        widget.enabled = false;
        var animator = star.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        host.Step(2);

        animator.Play("Fly");
        host.Step(3);
        // Early in the state the curve is low: under way, not there.
        var early = star.transform.localPosition;
        Assert.InRange(early.X, 1f, 150f);
        Assert.InRange(early.Y, 1f, 400f);

        host.Step(70);
        Assert.Equal(new Vector3(200f, 510f, 0f), star.transform.localPosition);
        Assert.Equal(0, collected);

        animator.Play("Idle");
        host.Step(2);
        Assert.Equal(1, collected);
        Assert.False(star.activeSelf);
    }
}
