namespace Halvern.Windows.Automation;

/// <summary>
/// Tells frames at rest from eventful ones: a frame is eventful when something happened in it or shortly before
/// (a press animates, a spawned unit starts, a new window lays itself out), and at rest otherwise.
/// </summary>
public sealed class RestingFrames
{
    /// <summary>Frames that stay eventful after input, a spawn or a load.</summary>
    public const int EventTail = 30;

    /// <summary>Frames that stay eventful after a scene, state or window change: what loads then is not steady work.</summary>
    public const int SettleFrames = 60;

    private FrameCauses pending;
    private int frame;
    private int eventfulUntil;

    /// <param name="settled">Whether the first frames count as at rest; a run's start is a change of its own.</param>
    public RestingFrames(bool settled = false) => eventfulUntil = settled ? 0 : SettleFrames;

    /// <summary>The frames stepped so far.</summary>
    public int Frame => frame;

    /// <summary>What happened in the frame stepped last.</summary>
    public FrameCauses LastCauses { get; private set; }

    /// <summary>Adds causes to the frame to come (a change reported between frames).</summary>
    public void Note(FrameCauses causes) => pending |= causes;

    /// <summary>Steps one frame in which <paramref name="causes"/> happened; true when it is at rest.</summary>
    public bool Step(FrameCauses causes)
    {
        frame++;
        causes |= pending;
        pending = FrameCauses.None;
        LastCauses = causes;
        if ((causes & FrameCauses.Change) != 0)
        {
            eventfulUntil = Math.Max(eventfulUntil, frame + SettleFrames);
        }
        if ((causes & ~FrameCauses.Change) != 0)
        {
            eventfulUntil = Math.Max(eventfulUntil, frame + EventTail);
        }
        return frame > eventfulUntil;
    }
}
