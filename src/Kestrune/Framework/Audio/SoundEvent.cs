namespace Kestrune.Audio;

/// <summary>A sound asset: cues played together.</summary>
public sealed class SoundEvent
{
    public SoundCue[] cues = [];

    /// <summary>The asset's name, for messages.</summary>
    public string name = "";

    /// <summary>Whether any cue has a clip.</summary>
    public bool HasClip
    {
        get
        {
            foreach (var cue in cues)
            {
                if (cue.HasClip)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
