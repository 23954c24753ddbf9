namespace Engine.Audio;

/// <summary>How a clip holds its sound: decoded samples, or the encoded file the device decodes.</summary>
public enum AudioClipFormat
{
    Pcm16,
    Vorbis,
}
