namespace Engine.Audio;

/// <summary>One sound a source plays: the device's handle, the engine's own clock of it, and the volume last sent.</summary>
internal struct AudioVoice
{
    public int Handle;
    public AudioClip Clip;
    public float Time;
    public float VolumeScale;
    public float SentVolume;
    public bool OneShot;
}
