using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>
/// Steps every running routine once a frame. A routine runs synchronously to its first yield when started; a step that
/// throws ends its routine as faulted (logged), and its completion is still raised.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly TimeState time;
    private readonly List<Routine> active = new();
    private bool anyDone;

    internal RoutineScheduler(TimeState time) => this.time = time;

    public int Count => active.Count;

    /// <summary>Set by the host while it runs a frame; steps taken between frames do not count as the next frame's.</summary>
    internal bool InFrame { get; set; }

    /// <summary>Starts a routine; <paramref name="owner"/> stops it when the owner's object is deactivated or destroyed.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        active.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        r.IsStopped = true;
        Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Owner == owner && !active[i].IsDone)
            {
                Stop(active[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over (all but end-of-frame waits).</summary>
    public void StepFrame()
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            // A routine that already ran this frame (started by an update) resumes next frame, not twice in one.
            if (!r.IsDone && !r.waitForEndOfFrame && r.lastStepFrame != time.frameCount && Ready(r))
            {
                Advance(r);
            }
        }
        Compact();
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    public void StepEndOfFrame()
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.IsDone && r.waitForEndOfFrame)
            {
                r.waitForEndOfFrame = false;
                Advance(r);
            }
        }
        Compact();
    }

    private bool Ready(Routine r)
    {
        switch (r.waitingOn)
        {
            case null:
                return true;
            case Routine other:
                return other.IsDone;
            case CustomYieldInstruction custom:
                try
                {
                    return !custom.keepWaiting;
                }
                catch (Exception e)
                {
                    Fault(r, e);
                    return false;
                }
            case WaitForSeconds:
                return time.time >= r.resumeAt;
            case WaitForSecondsRealtime:
                return time.realtimeSinceStartupAsDouble >= r.resumeAt;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        r.waitingOn = null;
        r.lastStepFrame = InFrame ? time.frameCount : -1;
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fault(r, e);
                return;
            }
            if (r.IsDone)
            {
                // The routine stopped itself while it ran (its owner was deactivated or stopped its routines).
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.resumeAt = time.time + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    r.resumeAt = time.realtimeSinceStartupAsDouble + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    r.waitForEndOfFrame = true;
                    break;
                case Routine other when other.IsDone:
                    continue;
            }
            r.waitingOn = yielded;
            return;
        }
    }

    private void Fault(Routine r, Exception e)
    {
        r.Error = e;
        Log.Exception(e, $"routine {(r.Owner is null ? "" : $"of {r.Owner} ")}threw");
        Finish(r);
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.waitingOn = null;
        r.stack.Clear();
        anyDone = true;
        try
        {
            r.RaiseCompleted();
        }
        catch (Exception e)
        {
            Log.Exception(e, "routine completion handler threw");
        }
    }

    private void Compact()
    {
        if (anyDone)
        {
            anyDone = false;
            active.RemoveAll(static r => r.IsDone);
        }
    }
}
