using System.Globalization;

namespace Engine.Platform;

/// <summary>The running program: quitting, frame rate, platform and language, and the low-memory signal.</summary>
public sealed class ApplicationState
{
    public bool isPlaying { get; internal set; } = true;

    /// <summary>Set by <see cref="Quit()"/>; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public int targetFrameRate { get; set; } = 60;
    public int vSyncCount { get; set; } = 1;
    public string platform { get; set; } = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : "Desktop";
    public string systemLanguage { get; set; } = LanguageFromEnvironment();
    public string version { get; set; } = "0.1.0";
    public string identifier { get; set; } = "com.kestruneworks.halvern";
    public string persistentDataPath { get; set; } = "";
    public string streamingAssetsPath { get; set; } = "";

    public event Action? lowMemory;
    public event Action? quitting;
    public event Action<bool>? focusChanged;

    public void Quit() => QuitRequested = true;

    /// <summary>The process exit code the host returns once the loop ends; set by <see cref="Quit(int)"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Quits with <paramref name="exitCode"/> as the process exit code (non-zero: the program failed).</summary>
    public void Quit(int exitCode)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>The device's memory in megabytes (what the runtime may use on this machine).</summary>
    public int systemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The graphics memory in megabytes, as the host reports it; 0 when it cannot tell.</summary>
    public int graphicsMemorySize { get; set; }

    /// <summary>How many times every unreferenced asset was released (diagnostics and tests).</summary>
    public int UnusedAssetReleases { get; private set; }

    /// <summary>Raised after unreferenced assets were collected, so hosts drop their copies (GPU textures) of what is gone.</summary>
    public event Action? unusedAssetsReleased;

    /// <summary>
    /// Releases every loaded asset that nothing references any more: assets are plain objects here, so this is a full
    /// collection, after which the host hears <see cref="unusedAssetsReleased"/>. The collection compacts the large
    /// objects too and gives the freed memory back to the system: it runs between screens, where the pictures and
    /// buffers of a load have just become garbage, and a plain collection keeps their pages.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        UnusedAssetReleases++;
        unusedAssetsReleased?.Invoke();
    }

    public void RaiseLowMemory() => lowMemory?.Invoke();

    internal void RaiseQuitting() => quitting?.Invoke();

    internal void RaiseFocusChanged(bool focused) => focusChanged?.Invoke(focused);

    private static string LanguageFromEnvironment()
    {
        var lang = Environment.GetEnvironmentVariable("LANGUAGE") ?? Environment.GetEnvironmentVariable("LANG") ?? "en";
        var code = lang.Split('_', '.', ':')[0].ToLowerInvariant();
        try
        {
            return code.Length >= 2 && code != "c" && code != "posix" ? CultureInfo.GetCultureInfo(code).EnglishName.Split(' ')[0] : "English";
        }
        catch (CultureNotFoundException)
        {
            return "English";
        }
    }
}
