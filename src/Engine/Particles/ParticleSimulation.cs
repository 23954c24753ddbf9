/*
 * Keeps the registered particle systems and steps them in the LateUpdate phase, handing each both
 * the scaled and the unscaled frame time. Systems join and leave through Add and Remove on the
 * instance that For finds or creates on the host.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Particles;

/// <summary>Steps every enabled particle system of a host once a frame, after the late updates.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly StableList<ParticleSystem> list = new();

    private ParticleSimulation()
    {
    }

    public static ParticleSimulation For(EngineHost host) => host.GetOrAddSystem(FramePhase.LateUpdate, static () => new ParticleSimulation());

    public int SystemCount => list.Count;

    internal void Add(ParticleSystem ps) => list.Add(ps);

    internal void Remove(ParticleSystem ps) => list.Remove(ps);

    public void Step(FramePhase phase)
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        list.BeginWalk();
        // Read once, so the loop bound stays fixed if stepping a system changes the list.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // Caught per system, so one failure does not keep the rest from stepping.
            try
            {
                list[i]?.StepFrame(dt, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{list[i]} failed to simulate");
            }
        }
        list.EndWalk();
    }
}
