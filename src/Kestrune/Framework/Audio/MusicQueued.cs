namespace Kestrune.Audio;

public sealed partial class MusicManager
{
    /// <summary>A piece waiting in the queue, with how it is to start.</summary>
    public readonly record struct MusicQueued(MusicObject clip, bool fade, bool loop);
}
