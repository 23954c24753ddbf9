using System.Numerics;

namespace Kestrune.Util;

/// <summary>
/// The device under <see cref="System"/>: every question the facade asks of the platform goes through here, so the
/// desktop answers from the window and the build, and tests answer with a device of their own.
/// </summary>
public interface IDevicePlatform
{
    /// <summary>The screen size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>How the screen is held now.</summary>
    DeviceOrientation Orientation { get; }

    /// <summary>The cut-out insets from each edge, in screen pixels.</summary>
    System.ScreenInset MeasureInsets();

    /// <summary>The height of the system navigation bar in pixels; 0 when there is none.</summary>
    float NavigationBarHeight { get; }

    /// <summary>The screen's size class.</summary>
    System.ScreenSize ScreenSizeClass { get; }

    /// <summary>Seconds from 1970-01-01 UTC to the device's current calendar time.</summary>
    double UtcSeconds { get; }

    /// <summary>Seconds of real time since the process started; never goes back.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>The application's own build data.</summary>
    BuildMetadata Build { get; }

    /// <summary>The application identifier (package name).</summary>
    string Identifier { get; }

    /// <summary>The installed version code of a package, or null when it is not installed.</summary>
    long? GetPackageVersionCode(string packageName);

    /// <summary>The music volume as the device measures it, 0 when muted.</summary>
    float GetSystemVolume();

    /// <summary>Switches to full screen without system bars.</summary>
    void HideSystemUI();

    /// <summary>Opens a checked http or https address with the default handler.</summary>
    void OpenUrl(Uri url);

    /// <summary>The gyroscope's attitude; identity without a gyroscope.</summary>
    Quaternion GyroAttitude { get; }

    /// <summary>Hardware and system details for bug reports.</summary>
    DeviceDetails Details { get; }
}
