namespace Kestrune.Audio;

/// <summary>A table of the sounds of states (and visual events) by name hash.</summary>
public sealed class AudioClipController
{
    public StateClip[] stateClips = [];

    private readonly Dictionary<int, SoundEvent> enterSounds = new();
    private readonly Dictionary<int, SoundEvent> exitSounds = new();

    /// <summary>Builds the two maps from <see cref="stateClips"/>; a later row of the same hash replaces an earlier one.</summary>
    public void InitDictionaries()
    {
        enterSounds.Clear();
        exitSounds.Clear();
        foreach (var row in stateClips)
        {
            if (row is null)
            {
                continue;
            }
            if (row.onEnterClip is not null)
            {
                enterSounds[row.stateHash] = row.onEnterClip;
            }
            if (row.onExitClip is not null)
            {
                exitSounds[row.stateHash] = row.onExitClip;
            }
        }
    }

    public SoundEvent? GetSoundEventForEnterState(int statehash) => enterSounds.GetValueOrDefault(statehash);

    public SoundEvent? GetSoundEventForExitState(int statehash) => exitSounds.GetValueOrDefault(statehash);
}
