using Engine.Hosting;

namespace Engine.Testing;

/// <summary>
/// Drives a headless host as a script of steps: <see cref="Do"/> acts, <see cref="Until"/> steps frames until a
/// condition holds. Waits are bounded in frames, never wall time, and a failure names the step and the frame count.
/// An exception logged while a frame runs fails the step too, unless the test said it expects it.
/// </summary>
public sealed class StepDriver(HeadlessHost host)
{
    private readonly List<string> done = new();
    private readonly List<string> expected = new();
    private int checkedExceptions = host.LoggedExceptionCount;

    public HeadlessHost Host { get; } = host;

    /// <summary>The steps run so far, for failure messages.</summary>
    public IReadOnlyList<string> Steps => done;

    /// <summary>Lets logged exceptions whose message or type name contains <paramref name="fragment"/> pass.</summary>
    public StepDriver ExpectLoggedException(string fragment)
    {
        expected.Add(fragment);
        return this;
    }

    public StepDriver Do(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            throw new StepFailedException($"step '{what}' threw at frame {Host.Time.frameCount}: {e.Message}{History()}", e);
        }
        FailOnLoggedException(what);
        done.Add(what);
        return this;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public StepDriver Until(string what, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition())
            {
                done.Add($"{what} (after {i} frames)");
                return this;
            }
            if (i < maxFrames)
            {
                Host.Step();
                FailOnLoggedException(what);
            }
        }
        throw new StepFailedException($"'{what}' did not happen within {maxFrames} frames (frame {Host.Time.frameCount}){History()}");
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public StepDriver Wait(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            FailOnLoggedException($"waiting {frames} frames");
        }
        done.Add($"waited {frames} frames");
        return this;
    }

    private void FailOnLoggedException(string what)
    {
        if (Host.LoggedExceptionCount == checkedExceptions)
        {
            return;
        }
        var logged = Host.LoggedExceptions;
        for (int i = checkedExceptions; i < logged.Count; i++)
        {
            var e = logged[i];
            if (!expected.Exists(f => e.Message.Contains(f, StringComparison.Ordinal) || e.GetType().Name.Contains(f, StringComparison.Ordinal)))
            {
                checkedExceptions = logged.Count;
                throw new StepFailedException($"'{what}' logged {e.GetType().Name} at frame {Host.Time.frameCount}: {e.Message}{History()}", e);
            }
        }
        checkedExceptions = logged.Count;
    }

    private string History() => done.Count == 0 ? "" : $"; steps before: {string.Join(" > ", done.TakeLast(8))}";
}
