using System.Globalization;

namespace Engine.Platform;

/// <summary>The running program: quitting, frame rate, platform and language, and the low-memory signal.</summary>
public sealed class ApplicationState
{
    public bool isPlaying { get; internal set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the frame.</summary>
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
