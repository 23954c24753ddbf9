namespace Kestrune.Util;

/// <summary>What a device says about its hardware and system, as bug reports list it.</summary>
public sealed record DeviceDetails
{
    public string DeviceModel { get; init; } = "";
    public string DeviceName { get; init; } = "";
    public string DeviceType { get; init; } = "";
    public string GraphicsDeviceName { get; init; } = "";
    public string GraphicsDeviceVendor { get; init; } = "";

    /// <summary>Graphics memory in megabytes.</summary>
    public int GraphicsMemorySize { get; init; }

    public string GraphicsDeviceVersion { get; init; } = "";
    public string OperatingSystem { get; init; } = "";
    public string OperatingSystemFamily { get; init; } = "";

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemorySize { get; init; }
}
