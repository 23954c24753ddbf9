using Engine.Diagnostics;
using Engine.Inputs;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// The engine without a window: a clock the caller advances, a renderer that records, scripted input. Everything else
/// is the same engine the desktop runs.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int width = 540, int height = 960, string? persistentFolder = null)
        : this(new ManualClock(), new RecordingRenderer(), new ScriptedInput(), width, height, persistentFolder)
    {
    }

    private HeadlessHost(ManualClock clock, RecordingRenderer renderer, ScriptedInput input, int width, int height, string? persistentFolder)
        : base(clock, renderer, input, new DataFolders(DataFolders.DefaultReadOnlyPath(), persistentFolder ?? NewTemporaryFolder()))
    {
        ownsFolder = persistentFolder is null;
        ManualClock = clock;
        Recorder = renderer;
        Script = input;
        Screen.SetSize(width, height);
        Log.AddSink(exceptionRecorder);
    }

    private readonly bool ownsFolder;
    private readonly StepExceptionRecorder exceptionRecorder = new();

    /// <summary>Every exception logged on the stepping thread while <see cref="Step"/> ran, oldest first.</summary>
    public IReadOnlyList<Exception> LoggedExceptions => exceptionRecorder.Exceptions;

    /// <summary>How many exceptions <see cref="LoggedExceptions"/> holds, without copying them.</summary>
    public int LoggedExceptionCount => exceptionRecorder.Count;

    public ManualClock ManualClock { get; }
    public RecordingRenderer Recorder { get; }
    public ScriptedInput Script { get; }

    /// <summary>After <see cref="CaptureNextFrame"/>: null until the frame was drawn, then whether its picture was written.</summary>
    public bool? ScreenshotSaved => Recorder.CaptureSucceeded;

    /// <summary>Saves the next frame, drawn on the CPU, as a PNG at <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => Recorder.CaptureNext(path);

    /// <summary>How long a frame waits at most for background work before it runs anyway.</summary>
    public static readonly TimeSpan BackgroundWorkTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Advances the clock by <paramref name="frameTime"/> and runs one frame, <paramref name="frames"/> times; each frame
    /// first waits for the work handed to the thread pool.
    /// </summary>
    public void Step(int frames = 1, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            ManualClock.Advance(frameTime);
            // Pool work finishes within a frame here, so a frame-bounded wait means the same on a busy machine.
            MainThread.WaitForBackgroundWork(BackgroundWorkTimeout);
            exceptionRecorder.BeginStep();
            try
            {
                RunFrame();
            }
            finally
            {
                exceptionRecorder.EndStep();
            }
        }
    }

    /// <summary>Shuts down and, unless the folder was handed in, deletes the temporary persistent data folder.</summary>
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        Log.RemoveSink(exceptionRecorder);
        if (ownsFolder && Directory.Exists(Folders.PersistentPath))
        {
            try
            {
                Directory.Delete(Folders.PersistentPath, recursive: true);
            }
            catch (IOException)
            {
                // A file still open somewhere; the temp folder is cleaned by the system later.
            }
        }
    }

    private static string NewTemporaryFolder() => Path.Combine(Path.GetTempPath(), "halvern-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time passed.</summary>
    public void StepSeconds(float seconds, float frameTime = DefaultFrameTime) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / frameTime)), frameTime);
}
