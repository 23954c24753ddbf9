namespace Kestrune.AssetBundles;

/// <summary>Names of the archive folders.</summary>
public static class Utility
{
    /// <summary>The folder of the archives under the data folders.</summary>
    public const string AssetBundlesOutputPath = "AssetBundles";

    /// <summary>The archive folder name of the running platform ("Linux" on the desktop build here).</summary>
    public static string GetPlatformName()
    {
        if (OperatingSystem.IsAndroid())
        {
            return "Android";
        }
        if (OperatingSystem.IsIOS())
        {
            return "iOS";
        }
        if (OperatingSystem.IsMacOS())
        {
            return "OSX";
        }
        if (OperatingSystem.IsWindows())
        {
            return "Windows";
        }
        if (OperatingSystem.IsLinux())
        {
            return "Linux";
        }
        return OperatingSystem.IsBrowser() ? "WebGL" : Environment.OSVersion.Platform.ToString();
    }
}
