using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Halvern.Windows.Automation;

namespace Halvern.Desktop;

/// <summary>
/// <c>--kill-at STEP:FRAMES</c>: the scripted run kills its own process without warning (SIGKILL) once its script has
/// played <see cref="FramesInto"/> frames into step <see cref="AtStep"/>, or as that step ends when it is shorter.
/// Counted in frames of a fixed-step run, the moment is the same on every run, so a test that found a fault with it can
/// play it again.
/// </summary>
public sealed class ScriptKill : IFrameSystem
{
    private readonly ScriptRunner runner;
    private int counted = -1;

    private ScriptKill(ScriptRunner runner, int step, int frames)
    {
        this.runner = runner;
        AtStep = step;
        FramesInto = frames;
    }

    /// <summary>The script's step, counted from 1, from whose first frame the frames count.</summary>
    public int AtStep { get; }

    /// <summary>Frames played into <see cref="AtStep"/> before the kill (0: before the step's first frame plays).</summary>
    public int FramesInto { get; }

    /// <summary>Reads "STEP:FRAMES" (a step from 1, frames from 0); false when it is anything else.</summary>
    public static bool TryParse(string text, out (int Step, int Frames) moment)
    {
        moment = default;
        var parts = text.Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var step) || step < 1
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
        {
            return false;
        }
        moment = (step, frames);
        return true;
    }

    /// <summary>Arms the kill on <paramref name="host"/> for the run of <paramref name="runner"/>.</summary>
    public static ScriptKill Arm(EngineHost host, ScriptRunner runner, (int Step, int Frames) moment)
    {
        var kill = new ScriptKill(runner, moment.Step, moment.Frames);
        host.AddSystem(FramePhase.EarlyUpdate, kill);
        return kill;
    }

    public void Step(FramePhase phase)
    {
        // Early in the frame, before the runner's update: the first frame that shows the step is the step's first.
        if (counted < 0 && runner.CurrentStep < AtStep)
        {
            return;
        }
        counted++;
        if (counted < FramesInto && runner.CurrentStep == AtStep)
        {
            return;
        }
        Console.WriteLine($"killed at step {AtStep}, frame {counted} of it (frame {Engine.Timing.Time.frameCount})");
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
    }
}
