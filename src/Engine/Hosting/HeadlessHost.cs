using Engine.Inputs;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// The engine without a window: a clock the caller advances, a renderer that records, scripted input. Everything else
/// is the same engine the desktop runs.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int width = 540, int height = 960)
        : this(new ManualClock(), new RecordingRenderer(), new ScriptedInput(), width, height)
    {
    }

    private HeadlessHost(ManualClock clock, RecordingRenderer renderer, ScriptedInput input, int width, int height)
        : base(clock, renderer, input)
    {
        ManualClock = clock;
        Recorder = renderer;
        Script = input;
        Screen.SetSize(width, height);
    }

    public ManualClock ManualClock { get; }
    public RecordingRenderer Recorder { get; }
    public ScriptedInput Script { get; }

    /// <summary>Advances the clock by <paramref name="frameTime"/> and runs one frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames = 1, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            ManualClock.Advance(frameTime);
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time passed.</summary>
    public void StepSeconds(float seconds, float frameTime = DefaultFrameTime) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / frameTime)), frameTime);
}
