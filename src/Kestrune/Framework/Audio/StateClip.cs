namespace Kestrune.Audio;

/// <summary>The sounds of one state: on entry and on exit; either may be missing.</summary>
[Serializable]
public sealed class StateClip
{
    public int stateHash;
    public SoundEvent? onEnterClip;
    public SoundEvent? onExitClip;
}
