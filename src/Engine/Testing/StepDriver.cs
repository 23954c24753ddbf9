using Engine.Hosting;

namespace Engine.Testing;

/// <summary>
/// Drives a headless host as a script of steps: <see cref="Do"/> acts, <see cref="Until"/> steps frames until a
/// condition holds. Waits are bounded in frames, never wall time, and a failure names the step and the frame count.
/// </summary>
public sealed class StepDriver(HeadlessHost host)
{
    private readonly List<string> done = new();

    public HeadlessHost Host { get; } = host;

    /// <summary>The steps run so far, for failure messages.</summary>
    public IReadOnlyList<string> Steps => done;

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
            }
        }
        throw new StepFailedException($"'{what}' did not happen within {maxFrames} frames (frame {Host.Time.frameCount}){History()}");
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public StepDriver Wait(int frames)
    {
        Host.Step(frames);
        done.Add($"waited {frames} frames");
        return this;
    }

    private string History() => done.Count == 0 ? "" : $"; steps before: {string.Join(" > ", done.TakeLast(8))}";
}
