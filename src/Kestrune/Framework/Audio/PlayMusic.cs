using Engine.Core;

namespace Kestrune.Audio;

/// <summary>Starts a music piece when its object is enabled; a looping piece stops (abruptly) when it is disabled.</summary>
public sealed class PlayMusic : Behaviour
{
    public MusicObject? music;
    public bool loop = true;
    public bool fade = true;

    private MusicManager? manager;

    protected override void Awake() => manager = GameObject.FindObjectOfType<MusicManager>();

    protected override void OnEnable()
    {
        if (manager is null || !IsAlive(manager))
        {
            return;
        }
        if (loop)
        {
            manager.PlayMusicLoop(music, fade);
        }
        else
        {
            manager.PlayMusicOnce(music, fade);
        }
    }

    protected override void OnDisable()
    {
        if (loop && music is not null && manager is not null && IsAlive(manager))
        {
            manager.StopTrack(music.track);
        }
    }
}
