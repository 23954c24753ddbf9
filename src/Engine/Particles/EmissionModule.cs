namespace Engine.Particles;

/// <summary>How many particles a playing system emits: a rate per second and bursts at times of the cycle.</summary>
public sealed class EmissionModule
{
    public bool enabled { get; set; } = true;
    public MinMaxCurve rateOverTime { get; set; } = 10f;
    public ParticleBurst[] bursts { get; set; } = Array.Empty<ParticleBurst>();

    public void SetBursts(ParticleBurst[] value) => bursts = (ParticleBurst[])value.Clone();
}
