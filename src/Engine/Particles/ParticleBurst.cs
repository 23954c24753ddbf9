namespace Engine.Particles;

/// <summary>A number of particles emitted at once at a time in the system's cycle.</summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    public readonly float time;
    public readonly int count;
}
