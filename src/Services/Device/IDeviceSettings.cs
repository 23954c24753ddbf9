namespace Services.Device;

/// <summary>The device's own settings screen for the application, read by key.</summary>
public interface IDeviceSettings
{
    /// <summary>The value of <paramref name="key"/>, empty when the device has none.</summary>
    string GetValue(string key);
}
