using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Storage;
using Halvern.Client.Native;
using Kestrune.Debugging;
using Services;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>
/// Key-value settings: the client's own under "client_" + category + "_" + key, kept in the preference store until
/// remote configuration is enabled and as remote defaults afterwards; and the device's settings for the application.
/// </summary>
public static unsafe class SettingsManager
{
    /// <summary>The namespace of the library's own settings in the preference store.</summary>
    public const string LibraryPrefix = "native_";

    private static readonly NativeImport setWriteKeyValueFunction = new("SetWriteKeyValueFunction");
    private static readonly NativeImport setReadKeyValueFunction = new("SetReadKeyValueFunction");

    /// <summary>The library stores a setting (key, value) and answers whether it was kept.</summary>
    public delegate bool WriteKeyValueDelegate(string key, string value);

    /// <summary>The library reads a setting.</summary>
    public delegate string ReadKeyValueDelegate(string key);

    /// <summary>Hands the library its write and read callbacks, in that order.</summary>
    public static void SetupDll()
    {
        ((delegate* unmanaged[Cdecl]<nint, void>)setWriteKeyValueFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*, int>)&OnWriteKeyValueNative);
        ((delegate* unmanaged[Cdecl]<nint, void>)setReadKeyValueFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&OnReadKeyValueNative);
    }

    /// <summary>
    /// The library's own settings always persist in the preference store, under their own namespace, whether or not
    /// remote configuration is on: a remote default would be lost at the next start.
    /// </summary>
    internal static bool WriteLibraryValue(string key, string value)
    {
        PlayerPrefs.SetString(LibraryPrefix + key, value);
        return PlayerPrefs.Save();
    }

    internal static string ReadLibraryValue(string key) => PlayerPrefs.GetString(LibraryPrefix + key, string.Empty);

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
        // A login address that would send the sign-in token in the clear or elsewhere is not kept.
        if (key == ServiceInitialisation.LoginUrlKey && LoginAddress.Accept(value, "a written setting").Length == 0 && !string.IsNullOrEmpty(value))
        {
            return true;
        }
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
    internal static string OnReadKeyValue(string key)
    {
        var value = FirebaseRemote.Enabled ? FirebaseRemote.GetValue<string>(key) : PlayerPrefs.GetString(key, string.Empty);
        return key == ServiceInitialisation.LoginUrlKey
            ? LoginAddress.Accept(value, FirebaseRemote.Enabled ? "remote configuration" : "the preference store")
            : value;
    }

    private static string ClientKey(string category, string key) => "client_" + category + "_" + key;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnWriteKeyValueNative(byte* key, byte* value)
    {
        try
        {
            var name = NativeText.Read(key);
            return !string.IsNullOrEmpty(name) && WriteLibraryValue(name, NativeText.Read(value) ?? string.Empty) ? 1 : 0;
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
            return 0;
        }
    }

    // The answer is a new text from the task allocator, which the library copies and frees (agreed with the library).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* OnReadKeyValueNative(byte* key)
    {
        try
        {
            var name = NativeText.Read(key);
            return (byte*)Marshal.StringToCoTaskMemUTF8(string.IsNullOrEmpty(name) ? string.Empty : ReadLibraryValue(name));
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
            return null;
        }
    }
}
