using Engine.Storage;
using Services;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>
/// Key-value settings: the client's own under "client_" + category + "_" + key, kept in the preference store until
/// remote configuration is enabled and as remote defaults afterwards; and the device's settings for the application.
/// </summary>
public static class SettingsManager
{
    /// <summary>The setting under "client_" + <paramref name="category"/> + "_" + <paramref name="key"/>, or <paramref name="defaultValue"/> when empty.</summary>
    public static string GetValue(string category, string key, string defaultValue)
    {
        var value = OnReadKeyValue(ClientKey(category, key));
        return string.IsNullOrEmpty(value) ? defaultValue : value;
    }

    /// <summary>Writes <paramref name="value"/> under "client_" + <paramref name="category"/> + "_" + <paramref name="key"/>.</summary>
    public static void SetValue(string category, string key, string value) => OnWriteKeyValue(ClientKey(category, key), value);

    /// <summary>The device's setting <paramref name="key"/> for the application; empty when it has none.</summary>
    public static string GetNativeValue(string key) => ServiceRegistry.Current.DeviceSettings.GetValue(key);

    /// <summary>Stores a value: a remote default once remote configuration is enabled, else the preference store (saved at once).</summary>
    internal static bool OnWriteKeyValue(string key, string value)
    {
        if (FirebaseRemote.Enabled)
        {
            FirebaseRemote.SetDefault(key, value);
        }
        else
        {
            PlayerPrefs.SetString(key, value);
            PlayerPrefs.Save();
        }
        return true;
    }

    /// <summary>The value under <paramref name="key"/>: remote configuration's once enabled, else the preference store's; empty when none.</summary>
    internal static string OnReadKeyValue(string key) =>
        FirebaseRemote.Enabled ? FirebaseRemote.GetValue<string>(key) : PlayerPrefs.GetString(key, string.Empty);

    private static string ClientKey(string category, string key) => "client_" + category + "_" + key;
}
