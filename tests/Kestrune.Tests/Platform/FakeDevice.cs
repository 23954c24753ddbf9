/*
 * Stands in for the device in tests of DeviceSystem: a test sets the properties, assigns the
 * object to DeviceSystem.Device and then reads results through DeviceSystem. MeasureCount and
 * Launcher work the other way and record what was asked of the device. The volume is fixed at zero
 * and HideSystemUI does nothing.
 */
using System.Numerics;
using Kestrune.Util;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Tests.Platform;

/// <summary>A device whose every answer the test sets.</summary>
internal sealed class FakeDevice : IDevicePlatform
{
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Portrait;
    public DeviceSystem.ScreenInset Insets { get; set; } = new();
    public int MeasureCount { get; private set; }
    public float NavigationBarHeight { get; set; }
    public DeviceSystem.ScreenSize ScreenSizeClass { get; set; } = DeviceSystem.ScreenSize.Normal;
    public double UtcSeconds { get; set; }
    public double RealtimeSinceStartup { get; set; }
    public BuildMetadata Build { get; set; } = new(7);
    public string Identifier { get; set; } = "com.example.game";
    public Dictionary<string, long> Packages { get; } = new();
    public bool FailPackageQueries { get; set; }
    public Quaternion GyroAttitude { get; set; } = Quaternion.Identity;
    public DeviceDetails Details { get; set; } = new() { DeviceName = "kitchen-pc", DeviceModel = "Model X" };
    public RecordingLauncher Launcher { get; } = new();

    /// <summary>
    /// Counts the call and returns a fresh object, so a caller that changes the result leaves
    /// Insets as the test set it.
    /// </summary>
    public DeviceSystem.ScreenInset MeasureInsets()
    {
        MeasureCount++;
        return new DeviceSystem.ScreenInset { top = Insets.top, bottom = Insets.bottom, left = Insets.left, right = Insets.right };
    }

    /// <summary>
    /// Throws before looking at Packages when FailPackageQueries is set; otherwise an unknown name
    /// gives null, not zero or an exception.
    /// </summary>
    public long? GetPackageVersionCode(string packageName)
    {
        if (FailPackageQueries)
        {
            throw new InvalidDataException("package manager refused");
        }
        return Packages.TryGetValue(packageName, out var code) ? code : null;
    }

    public float GetSystemVolume() => 0f;

    public void HideSystemUI()
    {
    }

    public void OpenUrl(Uri url) => Launcher.Open(url);
}
