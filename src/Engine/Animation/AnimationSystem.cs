using System.Runtime.CompilerServices;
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
    private static readonly ConditionalWeakTable<EngineHost, AnimationSystem> systems = new();

    private readonly List<Animator?> animators = new();
    private readonly List<Animation?> players = new();
    private bool stepping;
    private bool holes;

    private AnimationSystem()
    {
    }

    /// <summary>The system of <paramref name="host"/>, added to its animation phase the first time.</summary>
    public static AnimationSystem For(EngineHost host)
    {
        if (!systems.TryGetValue(host, out var s))
        {
            s = new AnimationSystem();
            systems.Add(host, s);
            host.AddSystem(FramePhase.Animation, s);
        }
        return s;
    }

    public int AnimatorCount => animators.Count;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => RemoveFrom(animators, a);

    internal void Add(Animation a) => players.Add(a);

    internal void Remove(Animation a) => RemoveFrom(players, a);

    public void Step(FramePhase phase)
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        stepping = true;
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
            stepping = false;
        }
        if (holes)
        {
            holes = false;
            animators.RemoveAll(static a => a is null);
            players.RemoveAll(static a => a is null);
        }
    }

    private void RemoveFrom<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0)
        {
            return;
        }
        if (stepping)
        {
            list[i] = null;
            holes = true;
        }
        else
        {
            list.RemoveAt(i);
        }
    }
}
