using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="Animator"/> and legacy <see cref="Animation"/> player of a host once a frame, in the
/// animation phase (after routines, before late updates). One per host, created when the first player is enabled.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly StableList<Animator> animators = new();
    private readonly StableList<Animation> players = new();

    private AnimationSystem()
    {
    }

    /// <summary>The system of <paramref name="host"/>, added to its animation phase the first time.</summary>
    public static AnimationSystem For(EngineHost host) => host.GetOrAddSystem(FramePhase.Animation, static () => new AnimationSystem());

    public int AnimatorCount => animators.Count;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Add(Animation a) => players.Add(a);

    internal void Remove(Animation a) => players.Remove(a);

    public void Step(FramePhase phase)
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        animators.BeginWalk();
        players.BeginWalk();
        try
        {
            // Players enabled during the step wait for the next frame.
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                try
                {
                    animators[i]?.StepFrame(dt, unscaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{animators[i]} failed to animate");
                }
            }
            n = players.Count;
            for (int i = 0; i < n; i++)
            {
                try
                {
                    players[i]?.Step(dt);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{players[i]} failed to animate");
                }
            }
        }
        finally
        {
            animators.EndWalk();
            players.EndWalk();
        }
    }

}
