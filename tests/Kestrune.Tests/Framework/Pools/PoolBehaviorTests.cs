/*
 * Checks that a PoolBehavior hooked to an animator state sends the animated object back to its
 * pool. One controller with the states Fly and Done serves both cases: the object is popped,
 * stepped in Fly and then moved to Done.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Kestrune.Pool;

namespace Kestrune.Tests.Framework.Pools;

public sealed class PoolBehaviorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Base Layer.Done", PoolBehavior.BehaviorState.onEnter)]
    [InlineData("Base Layer.Fly", PoolBehavior.BehaviorState.onExit)]
    public void APoolHookReturnsTheAnimatedObjectWhenItsStateIsEnteredOrLeft(string hookedState, PoolBehavior.BehaviorState when)
    {
        var controller = new AnimatorController("shot");
        var layer = controller.AddLayer("Base Layer");
        layer.defaultState = layer.AddState("Fly");
        var done = layer.AddState("Done");
        controller.AddStateHook(hookedState, new PoolBehavior { state = when });
        var template = new GameObject("shot");
        template.SetActive(false);
        template.AddComponent<SimplePoolableObject>();
        template.AddComponent<Animator>().runtimeAnimatorController = controller;
        var pool = new SimplePool<SimplePoolableObject>(template);
        var shot = pool.Pop()!;
        host.Step(2);
        Assert.True(shot.activated);

        // Playing Done leaves Fly and enters Done at once, so this one call fires the exit hook of
        // one case and the enter hook of the other.
        shot.GetComponent<Animator>()!.Play("Done");
        host.Step(2);

        Assert.False(shot.activated);
        Assert.Equal(1, pool.GetPoolSize());
        Assert.Same(done, layer.FindState("Done"));
    }
}
