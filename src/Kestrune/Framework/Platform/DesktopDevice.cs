using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Hosting;

namespace Kestrune.Util;

/// <summary>
/// The desktop answering for the phone: the screen and the safe area come from the window (an emulated cut-out is a
/// safe area set on the screen), build data from <see cref="BuildMetadata"/>, time from the engine's clock, links
/// open with the default handler, full screen stands for immersive mode, and there is no gyroscope (identity attitude).
/// Of all packages only the application itself is installed.
/// </summary>
public sealed class DesktopDevice : IDevicePlatform
{
    private readonly IUrlLauncher launcher;
    private readonly Func<float>? systemVolume;
    private BuildMetadata? build;

    /// <param name="launcher">Opens links; <see cref="XdgOpenLauncher"/> when null.</param>
    /// <param name="systemVolume">The music volume; the audio listener's volume (0 while it is paused) when null.</param>
    /// <param name="build">What the package says about itself; read from the read-only data folder when null.</param>
    public DesktopDevice(IUrlLauncher? launcher = null, Func<float>? systemVolume = null, BuildMetadata? build = null)
    {
        this.launcher = launcher ?? new XdgOpenLauncher();
        this.systemVolume = systemVolume;
        this.build = build;
    }

    /// <summary>What the window layer knows of the graphics device; "unknown" until it says.</summary>
    public string GraphicsDeviceName { get; init; } = "unknown";

    public string GraphicsDeviceVendor { get; init; } = "unknown";

    public string GraphicsDeviceVersion { get; init; } = "unknown";

    public int GraphicsMemorySize { get; init; }

    private static EngineHost Host => EngineHost.RequireCurrent();

    public int ScreenWidth => Host.Screen.width;

    public int ScreenHeight => Host.Screen.height;

    public DeviceOrientation Orientation => Host.Screen.width > Host.Screen.height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;

    /// <summary>The window's safe area (origin bottom-left) as insets from each edge.</summary>
    public System.ScreenInset MeasureInsets()
    {
        var screen = Host.Screen;
        var area = screen.safeArea;
        return new System.ScreenInset
        {
            left = Math.Max(0f, area.x),
            bottom = Math.Max(0f, area.y),
            right = Math.Max(0f, screen.width - (area.x + area.width)),
            top = Math.Max(0f, screen.height - (area.y + area.height)),
        };
    }

    /// <summary>A window has no navigation bar.</summary>
    public float NavigationBarHeight => 0f;

    /// <summary>The window's size class by the phone's thresholds in density-independent pixels.</summary>
    public System.ScreenSize ScreenSizeClass
    {
        get
        {
            var screen = Host.Screen;
            var dpi = screen.dpi > 0f ? screen.dpi : 160f;
            var longSide = Math.Max(screen.width, screen.height) * 160f / dpi;
            var shortSide = Math.Min(screen.width, screen.height) * 160f / dpi;
            return (longSide, shortSide) switch
            {
                ( >= 960f, >= 720f) => System.ScreenSize.XLarge,
                ( >= 640f, >= 480f) => System.ScreenSize.Large,
                ( >= 470f, >= 320f) => System.ScreenSize.Normal,
                _ => System.ScreenSize.Small,
            };
        }
    }

    public double UtcSeconds => (Host.Time.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public double RealtimeSinceStartup => Host.Time.realtimeSinceStartupAsDouble;

    /// <summary>As given, else read once from the read-only data folder.</summary>
    public BuildMetadata Build => build ??= BuildMetadata.Load(Host.Folders.ReadOnly);

    public string Identifier => Host.Application.identifier;

    public long? GetPackageVersionCode(string packageName) =>
        string.Equals(packageName, Identifier, StringComparison.Ordinal) ? Build.VersionCode : null;

    /// <summary>On the desktop a level from 0 to 1, not the phone's volume index.</summary>
    public float GetSystemVolume() => systemVolume?.Invoke() ?? (AudioListener.pause ? 0f : AudioListener.volume);

    public void HideSystemUI() => Host.Screen.fullScreen = true;

    public void OpenUrl(Uri url) => launcher.Open(url);

    public Quaternion GyroAttitude => Quaternion.Identity;

    public DeviceDetails Details => new()
    {
        DeviceModel = "Desktop " + RuntimeInformation.OSArchitecture,
        DeviceName = Environment.MachineName,
        DeviceType = "Desktop",
        GraphicsDeviceName = GraphicsDeviceName,
        GraphicsDeviceVendor = GraphicsDeviceVendor,
        GraphicsMemorySize = GraphicsMemorySize,
        GraphicsDeviceVersion = GraphicsDeviceVersion,
        OperatingSystem = RuntimeInformation.OSDescription,
        OperatingSystemFamily = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOSX" : "Other",
        SystemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
    };
}
