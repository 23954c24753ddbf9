using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Particles;

/// <summary>Steps every enabled particle system of a host once a frame, after the late updates.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private static readonly ConditionalWeakTable<EngineHost, ParticleSimulation> systems = new();

    private readonly List<ParticleSystem?> list = new();
    private bool stepping;
    private bool holes;

    private ParticleSimulation()
    {
    }

    public static ParticleSimulation For(EngineHost host)
    {
        if (!systems.TryGetValue(host, out var s))
        {
            s = new ParticleSimulation();
            systems.Add(host, s);
            host.AddSystem(FramePhase.LateUpdate, s);
        }
        return s;
    }

    public int SystemCount => list.Count;

    internal void Add(ParticleSystem ps) => list.Add(ps);

    internal void Remove(ParticleSystem ps)
    {
        int i = list.IndexOf(ps);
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

    public void Step(FramePhase phase)
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        stepping = true;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            try
            {
                list[i]?.StepFrame(dt, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{list[i]} failed to simulate");
            }
        }
        stepping = false;
        if (holes)
        {
            holes = false;
            list.RemoveAll(static p => p is null);
        }
    }
}
