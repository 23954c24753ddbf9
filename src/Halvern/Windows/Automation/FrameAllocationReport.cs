using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.Windows.Automation;

/// <summary>
/// Records the bytes the main thread allocates in each frame of a run, by screen (front-end state and window on
/// top), leaving out the frames around loads and scene or window changes, and writes what it found when the program
/// ends: per screen the frames measured and those over 0 bytes, the first such frames one by one, the managed heap
/// when the lobby first stands settled, and the peak resident memory of the process.
/// </summary>
public sealed class FrameAllocationReport : Behaviour, IUpdate
{
    /// <summary>Frames left out after a scene, state or window change: what loads then is not steady work.</summary>
    public const int SettleFrames = 60;

    private const int MaxListed = 200;

    private readonly Dictionary<string, ScreenFigures> screens = new(StringComparer.Ordinal);
    private readonly List<string> listed = new();
    private string path = "";
    private string screen = "start";
    private long lastBytes;
    private int frame;
    private int quietUntil = SettleFrames;
    private IViewManager? views;
    private string lobbyHeap = "";

    private sealed class ScreenFigures
    {
        public int Frames;
        public int FramesOverZero;
        public long Bytes;
        public long MaxBytes;
    }

    /// <summary>Starts recording on the current host; the report goes to <paramref name="reportPath"/> when the program quits.</summary>
    public static FrameAllocationReport Start(string reportPath)
    {
        var go = new GameObject("FrameAllocationReport");
        DontDestroyOnLoad(go);
        var report = go.AddComponent<FrameAllocationReport>();
        report.path = reportPath;
        return report;
    }

    protected override void Awake()
    {
        var host = EngineHost.RequireCurrent();
        host.Scenes.sceneLoaded += OnSceneLoaded;
        host.Scenes.sceneUnloaded += OnSceneUnloaded;
        host.Application.quitting += Write;
        PluginManager.onFrontEndStateChanged += OnStateChanged;
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    protected override void OnDestroy()
    {
        if (EngineHost.Current is { } host)
        {
            host.Scenes.sceneLoaded -= OnSceneLoaded;
            host.Scenes.sceneUnloaded -= OnSceneUnloaded;
            host.Application.quitting -= Write;
        }
        PluginManager.onFrontEndStateChanged -= OnStateChanged;
        views?.StopListeningViewChanges(OnViewChanged);
    }

    public void Update()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long bytes = now - lastBytes;
        frame++;
        if (views is null && PluginManager.instance?.gameInitialization is { } init)
        {
            // The window manager exists only once the game has configured itself.
            views = init.viewManager;
            views.ListenViewChanges(OnViewChanged);
            Changed();
        }
        if (frame > quietUntil && lobbyHeap.Length == 0 && screen.StartsWith("lobby/LobbyWindow", StringComparison.Ordinal))
        {
            // After a full collection: what the lobby holds, not what it left for the collector.
            long live = GC.GetTotalMemory(forceFullCollection: true);
            var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            long large = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;
            lobbyHeap = string.Create(CultureInfo.InvariantCulture,
                $"managed heap at the lobby: {live / (1024 * 1024)} MiB live, {large / (1024 * 1024)} MiB of it large objects");
        }
        if (frame > quietUntil)
        {
            if (!screens.TryGetValue(screen, out var figures))
            {
                screens[screen] = figures = new ScreenFigures();
            }
            figures.Frames++;
            if (bytes > 0)
            {
                figures.FramesOverZero++;
                figures.Bytes += bytes;
                figures.MaxBytes = Math.Max(figures.MaxBytes, bytes);
                if (listed.Count < MaxListed)
                {
                    listed.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {bytes} B on {screen}"));
                }
            }
        }
        // Measured after the report's own work, so its bookkeeping counts in no frame.
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Changed();

    private void OnSceneUnloaded(Scene scene) => Changed();

    private void OnStateChanged(string state) => Changed();

    private void OnViewChanged(IView? view) => Changed();

    private void Changed()
    {
        quietUntil = frame + SettleFrames;
        var top = views?.ActiveView?.GetType().Name ?? "no window";
        screen = $"{PluginManager.MachineState}/{top}";
    }

    private void Write()
    {
        if (path.Length == 0)
        {
            return;
        }
        var text = new StringBuilder();
        text.AppendLine("bytes allocated on the main thread per frame, outside loads and scene or window changes");
        foreach (var (name, f) in screens.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {f.Frames} frames, {f.FramesOverZero} over 0 B, {f.Bytes} B in all, at most {f.MaxBytes} B"));
        }
        if (lobbyHeap.Length > 0)
        {
            text.AppendLine(lobbyHeap);
        }
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"peak resident memory: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB"));
        if (listed.Count > 0)
        {
            text.AppendLine($"the first {listed.Count} frames over 0 B:");
            foreach (var line in listed)
            {
                text.AppendLine(line);
            }
        }
        try
        {
            File.WriteAllText(path, text.ToString());
            Console.WriteLine($"allocation report: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"allocation report could not be written to {path}: {e.Message}");
        }
        path = "";
    }
}
