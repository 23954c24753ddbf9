using Engine.Hosting;

namespace Engine.Platform;

/// <summary>Process-wide view of the running program.</summary>
public static class Application
{
    private static ApplicationState State => EngineHost.RequireCurrent().Application;

    public static bool isPlaying => EngineHost.Current?.Application.isPlaying ?? false;
    public static string platform => State.platform;
    public static string systemLanguage => State.systemLanguage;
    public static string version => State.version;
    public static string identifier => State.identifier;
    public static string persistentDataPath => State.persistentDataPath;
    public static string streamingAssetsPath => State.streamingAssetsPath;

    public static int targetFrameRate
    {
        get => State.targetFrameRate;
        set => State.targetFrameRate = value;
    }

    /// <summary>How many vertical blanks a frame waits for (0: none); the desktop host limits its frame rate by it.</summary>
    public static int vSyncCount
    {
        get => State.vSyncCount;
        set => State.vSyncCount = value;
    }

    public static event Action? lowMemory
    {
        add => State.lowMemory += value;
        remove => State.lowMemory -= value;
    }

    public static void Quit() => State.Quit();

    /// <summary>Quits; the process ends with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode) => State.Quit(exitCode);

    /// <summary>The device's memory in megabytes.</summary>
    public static int systemMemorySize => State.systemMemorySize;

    /// <summary>The graphics memory in megabytes (0 when unknown).</summary>
    public static int graphicsMemorySize => State.graphicsMemorySize;

    /// <summary>Releases every loaded asset that nothing references any more.</summary>
    public static void UnloadUnusedAssets() => State.UnloadUnusedAssets();
}
