using Engine.Audio;

namespace Kestrune.Audio;

/// <summary>A music piece: its clip, the mixer track it plays on (empty: "Master") and its volume once faded in.</summary>
public sealed class MusicObject
{
    public string name = "";
    public AudioClip? clip;
    public string track = "";
    public float volume = 1f;
}
