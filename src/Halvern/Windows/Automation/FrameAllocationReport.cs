/*
 * Measures a thread's allocation counter once a frame and sorts the difference by screen and by
 * whether the frame was at rest. Start creates the behaviour, Awake hooks the events and takes the
 * first baselines, and each Update charges the bytes since the previous Update ended to the
 * current screen label. Scene, state and window events all go through Changed, which renames the
 * screen and notes the change before the next Update classifies its frame. Compose turns the
 * totals into text, and Write saves it once when the host quits. The counters belong to one
 * thread, so Awake and Update must run on the same one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Scenes;
using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.Windows.Automation;

/// <summary>
/// Records the bytes the main thread allocates in each frame of a run, by screen (front-end state and window on
/// top), and writes what it found when the program ends. Frames at rest (<see cref="RestingFrames"/>) are counted
/// apart from eventful ones (input, spawns, loads, scene, state or window changes): per screen the bytes per resting
/// frame and the resting frames over 0 bytes, with the behaviours and engine steps those bytes came from, the
/// eventful frames by cause, the first resting frames over 0 bytes one by one, the managed heap when the lobby first
/// stands settled, and the peak resident memory of the process.
/// </summary>
public sealed class FrameAllocationReport : Behaviour, IUpdate
{
    /// <summary>
    /// Caps only the line by line list; the totals in the dictionaries keep growing after it is
    /// full.
    /// </summary>
    private const int MaxListed = 200;

    private readonly Dictionary<string, ScreenFigures> screens = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Screen, object Source, string Step), (long Bytes, int Frames)> sources = new();
    private readonly List<string> listed = new();
    private readonly RestingFrames frames = new();
    private readonly StringBuilder line = new();
    /// <summary>
    /// Empty means nothing to write: before Start sets it, and again once Write has run.
    /// </summary>
    private string path = "";
    private string screen = "start";
    /// <summary>
    /// The thread's allocation counter as it stood when the last Update ended.
    /// </summary>
    private long lastBytes;
    private int lastCreated;
    private int lastLoads;
    private Vector2 lastPointer;
    private IViewManager? views;
    /// <summary>
    /// Stays empty until the heap is measured, so it also marks whether that has been done.
    /// </summary>
    private string lobbyHeap = "";

    private sealed class ScreenFigures
    {
        public int Resting;
        public int RestingOverZero;
        public long RestingBytes;
        public long RestingMax;
        public int Eventful;
        public long EventfulBytes;
        /// <summary>
        /// Eventful frames in which each cause was seen. A frame with both input and a spawn counts
        /// in both, so these need not add up to Eventful.
        /// </summary>
        public int Inputs, Spawns, Loads, Changes;
    }

    /// <summary>Starts recording on the current host; the report goes to <paramref name="reportPath"/> when the program quits.</summary>
    public static FrameAllocationReport Start(string reportPath)
    {
        var go = new GameObject("FrameAllocationReport");
        DontDestroyOnLoad(go);
        var report = go.AddComponent<FrameAllocationReport>();
        // Set after the component is added, so Awake can't rely on the path.
        report.path = reportPath;
        return report;
    }

    /// <summary>The report as it stands (what <see cref="Write"/> puts in the file).</summary>
    public string Text => Compose();

    protected override void Awake()
    {
        var host = EngineHost.RequireCurrent();
        host.Scenes.sceneLoaded += OnSceneLoaded;
        host.Scenes.sceneUnloaded += OnSceneUnloaded;
        host.Application.quitting += Write;
        PluginManager.onFrontEndStateChanged += OnStateChanged;
        AllocationProbe.Enabled = true;
        AllocationProbe.Clear();
        // Baselines come last, so objects and bytes spent on setting up are not charged to the
        // first frame.
        lastCreated = EngineObject.CreatedOnThisThread;
        lastLoads = AssetArchive.LoadsOnThisThread;
        lastPointer = host.Input.mousePosition;
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    protected override void OnDestroy()
    {
        // The host may already be gone at teardown, and its events with it. The state event below
        // is static and would keep this object alive, so it is unhooked either way.
        if (EngineHost.Current is { } host)
        {
            host.Scenes.sceneLoaded -= OnSceneLoaded;
            host.Scenes.sceneUnloaded -= OnSceneUnloaded;
            host.Application.quitting -= Write;
        }
        PluginManager.onFrontEndStateChanged -= OnStateChanged;
        views?.StopListeningViewChanges(OnViewChanged);
        AllocationProbe.Enabled = false;
    }

    public void Update()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        // With the counter at 10,000 when the last Update ended, 10,900 now and 300 noted for the
        // script runner, the frame is charged 600 bytes.
        long bytes = now - lastBytes - HarnessBytes();
        var host = EngineHost.RequireCurrent();
        // Tried every frame until the game is set up, then never again. Changed follows at once,
        // because the label could only say "no window" until now.
        if (views is null && PluginManager.instance?.gameInitialization is { } init)
        {
            // The window manager exists only once the game has configured itself.
            views = init.viewManager;
            views.ListenViewChanges(OnViewChanged);
            Changed();
        }
        // Must run once per frame: CausesOf moves its baselines as it reads them. The label is
        // read after any change, so bytes from a frame that switched screens go to the new one.
        bool resting = frames.Step(CausesOf(host));
        var figures = Figures(screen);
        if (resting)
        {
            figures.Resting++;
            // A frame at zero or below still counts as resting, which brings the average down.
            if (bytes > 0)
            {
                figures.RestingOverZero++;
                figures.RestingBytes += bytes;
                figures.RestingMax = Math.Max(figures.RestingMax, bytes);
                KeepSources(bytes);
            }
            // Runs once, on the first resting frame there, since forcing a full collection stalls
            // the frame. The prefix depends on the label format built in Changed.
            if (lobbyHeap.Length == 0 && screen.StartsWith("lobby/LobbyWindow", StringComparison.Ordinal))
            {
                // After a full collection: what the lobby holds, not what it left for the collector.
                long live = GC.GetTotalMemory(forceFullCollection: true);
                var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
                // Index 3 is the large object heap, after generations 0 to 2.
                long large = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;
                lobbyHeap = string.Create(CultureInfo.InvariantCulture,
                    $"managed heap at the lobby: {live / (1024 * 1024)} MiB live, {large / (1024 * 1024)} MiB of it large objects");
            }
        }
        else
        {
            figures.Eventful++;
            figures.EventfulBytes += bytes;
            var causes = frames.LastCauses;
            figures.Inputs += (causes & FrameCauses.Input) != 0 ? 1 : 0;
            figures.Spawns += (causes & FrameCauses.Spawn) != 0 ? 1 : 0;
            figures.Loads += (causes & FrameCauses.Load) != 0 ? 1 : 0;
            figures.Changes += (causes & FrameCauses.Change) != 0 ? 1 : 0;
        }
        // Only after HarnessBytes and KeepSources have read the notes; clearing here makes the
        // notes cover the same span as the byte count.
        AllocationProbe.Clear();
        // Measured after the report's own work, so its bookkeeping counts in no frame.
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>What the run's own driver allocated: a player's frames have no script runner.</summary>
    private static long HarnessBytes()
    {
        long sum = 0;
        foreach (var (source, _, bytes) in AllocationProbe.Notes)
        {
            // The report's own work is already left out where it measures.
            sum += source is Type type && type == typeof(ScriptRunner) ? bytes : 0;
        }
        return sum;
    }

    /// <summary>
    /// Leaves out the report too, unlike HarnessBytes: its bytes never entered the frame's figure,
    /// so naming it as a source would mislead.
    /// </summary>
    private static bool IsHarness(object source) => source is Type type && (type == typeof(FrameAllocationReport) || type == typeof(ScriptRunner));

    private ScreenFigures Figures(string name)
    {
        if (!screens.TryGetValue(name, out var figures))
        {
            screens[name] = figures = new ScreenFigures();
        }
        return figures;
    }

    /// <summary>
    /// Compares the counters with those of the last call and then stores them. If the created count
    /// goes from 40 to 43, this frame is a spawn; a second call would find 43 and report none.
    /// </summary>
    private FrameCauses CausesOf(EngineHost host)
    {
        var causes = FrameCauses.None;
        var input = host.Input;
        if (AnyInput(input) || input.mousePosition != lastPointer)
        {
            causes |= FrameCauses.Input;
        }
        lastPointer = input.mousePosition;
        int created = EngineObject.CreatedOnThisThread;
        if (created != lastCreated)
        {
            causes |= FrameCauses.Spawn;
            lastCreated = created;
        }
        int loads = AssetArchive.LoadsOnThisThread;
        // A pending scene operation marks each frame it spans, even when the load count stands
        // still.
        if (loads != lastLoads || host.Scenes.PendingOperations > 0)
        {
            causes |= FrameCauses.Load;
            lastLoads = loads;
        }
        return causes;
    }

    private static bool AnyInput(InputState input)
    {
        var current = input.Current;
        if (input.touchCount > 0 || current.scrollDelta != Vector2.Zero || current.typed.Count > 0)
        {
            return true;
        }
        for (int b = 0; b < current.mouseButtons.Length; b++)
        {
            // A held button or key counts in every frame, and its release counts in the frame it
            // goes up.
            if (current.mouseButtons[b] || input.GetMouseButtonUp(b))
            {
                return true;
            }
        }
        for (int k = 0; k < current.keys.Length; k++)
        {
            if (current.keys[k] || input.GetKeyUp((KeyCode)k))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Adds a resting frame's notes to the totals per source and builds a line such as "frame 812:
    /// 96 B on lobby/LobbyWindow (Foo.Update 64 B, Bar.Update 32 B)". Without usable notes the
    /// brackets are left out.
    /// </summary>
    private void KeepSources(long bytes)
    {
        line.Clear();
        line.Append(CultureInfo.InvariantCulture, $"frame {frames.Frame}: {bytes} B on {screen}");
        var notes = AllocationProbe.Notes;
        int shown = 0;
        foreach (var (source, step, noted) in notes)
        {
            if (IsHarness(source))
            {
                continue;
            }
            var key = (screen, source, step);
            sources[key] = sources.TryGetValue(key, out var sum) ? (sum.Bytes + noted, sum.Frames + 1) : (noted, 1);
            line.Append(shown++ == 0 ? " (" : ", ").Append(CultureInfo.InvariantCulture, $"{SourceName(source, step)} {noted} B");
        }
        if (shown > 0)
        {
            line.Append(')');
        }
        if (listed.Count < MaxListed)
        {
            listed.Add(line.ToString());
        }
    }

    /// <summary>
    /// A source must be a Type or a string, as anything else fails the cast. A string is shown as
    /// it is, without the step.
    /// </summary>
    private static string SourceName(object source, string step) => source is Type type ? $"{type.Name}.{step}" : (string)source;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Changed();

    private void OnSceneUnloaded(Scene scene) => Changed();

    private void OnStateChanged(string state) => Changed();

    private void OnViewChanged(IView? view) => Changed();

    /// <summary>
    /// Handlers ignore their arguments; the label is rebuilt from the present state and top window,
    /// giving for example "lobby/LobbyWindow".
    /// </summary>
    private void Changed()
    {
        frames.Note(FrameCauses.Change);
        var top = views?.ActiveView?.GetType().Name ?? "no window";
        screen = $"{PluginManager.MachineState}/{top}";
    }

    /// <summary>
    /// Only reads the figures, so it can be called mid-run, but on the measured thread its own
    /// strings are charged to the next frame.
    /// </summary>
    private string Compose()
    {
        var text = new StringBuilder();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"bytes allocated on the main thread per frame, by screen, less the script runner's own; a frame is eventful when it or one of the {RestingFrames.EventTail} before had input, a spawn or a load, or one of the {RestingFrames.SettleFrames} before a scene, state or window change, and at rest otherwise"));
        int allocating = 0;
        foreach (var (name, f) in screens.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            allocating += f.RestingOverZero > 0 ? 1 : 0;
            // Averaged over all resting frames, not just the allocating ones: 1,200 B over 300
            // frames gives 4.0. A screen seen only in eventful frames gives 0.
            double perFrame = f.Resting > 0 ? (double)f.RestingBytes / f.Resting : 0;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: at rest {perFrame:F1} B a frame over {f.Resting} frames ({f.RestingOverZero} over 0 B, at most {f.RestingMax} B); eventful {f.Eventful} frames, {f.EventfulBytes} B in all (input in {f.Inputs}, spawns in {f.Spawns}, loads in {f.Loads}, changes in {f.Changes})"));
        }
        text.AppendLine(allocating == 0
            ? "at rest: 0 B on every screen"
            : string.Create(CultureInfo.InvariantCulture, $"at rest: {allocating} screens allocate"));
        if (sources.Count > 0)
        {
            text.AppendLine("where the bytes at rest came from, by screen, the most first:");
            foreach (var ((name, source, step), (sum, count)) in sources.OrderBy(p => p.Key.Screen, StringComparer.Ordinal).ThenByDescending(p => p.Value.Bytes))
            {
                text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {SourceName(source, step)} {sum} B in {count} frames"));
            }
        }
        if (lobbyHeap.Length > 0)
        {
            text.AppendLine(lobbyHeap);
        }
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"peak resident memory: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB"));
        if (listed.Count > 0)
        {
            text.AppendLine($"the first {listed.Count} resting frames over 0 B:");
            foreach (var entry in listed)
            {
                text.AppendLine(entry);
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// A failed write goes to the error stream, so it does not break the quit. The path is cleared
    /// either way, so a later call neither retries nor overwrites.
    /// </summary>
    private void Write()
    {
        if (path.Length == 0)
        {
            return;
        }
        try
        {
            File.WriteAllText(path, Compose());
            Console.WriteLine($"allocation report: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"allocation report could not be written to {path}: {e.Message}");
        }
        path = "";
    }
}
