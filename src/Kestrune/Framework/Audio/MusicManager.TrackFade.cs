namespace Kestrune.Audio;

public sealed partial class MusicManager
{
    /// <summary>One running fade of a track's volume towards <see cref="Target"/>.</summary>
    private sealed class TrackFade(AudioTrack track, float target)
    {
        public AudioTrack Track { get; } = track;

        public float Target { get; } = target;

        /// <summary>A newer fade of the same track took over; this one leaves the volume alone.</summary>
        public bool Superseded { get; set; }

        public bool IsCompleted { get; private set; }

        public bool IsRunning => !Superseded && !IsCompleted;

        /// <summary>Sets the end volume, once.</summary>
        public void Complete()
        {
            if (!IsRunning)
            {
                return;
            }
            IsCompleted = true;
            Track.Volume = Target;
        }
    }
}
