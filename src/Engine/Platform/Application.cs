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

    public static event Action? lowMemory
    {
        add => State.lowMemory += value;
        remove => State.lowMemory -= value;
    }

    public static void Quit() => State.Quit();
}
