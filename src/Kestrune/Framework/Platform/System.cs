using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Kestrune.Util;

/// <summary>
/// The device facade: screen size and safe area, a clock anchored to UTC, the build number and package meta-data,
/// installed packages, the system volume, immersive mode, sharing and the store page. Every question goes to
/// <see cref="Device"/> (the desktop by default). Its state belongs to the running engine host: a new host starts
/// with the default device, a new start offset and no cached insets. Main thread only.
/// </summary>
public static partial class System
{
    /// <summary>The device answering the facade; a <see cref="DesktopDevice"/> until one is set for this host.</summary>
    public static IDevicePlatform Device
    {
        get => State.device ??= new DesktopDevice();
        set => State.device = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static DeviceState State => HostState<DeviceState>.Of(EngineHost.RequireCurrent());

    /// <summary>The screen width in pixels.</summary>
    public static int ScreenWidth => Device.ScreenWidth;

    /// <summary>The screen height in pixels.</summary>
    public static int ScreenHeight => Device.ScreenHeight;

    /// <summary>
    /// Seconds since 1970-01-01 UTC: the start offset plus the real time since start. It counts on steadily and does not
    /// follow later changes of the device clock. Reading it before the start offset is set sets it.
    /// </summary>
    public static double Time
    {
        get
        {
            var d = Device;
            InitStartOffset();
            return State.startOffset!.Value + d.RealtimeSinceStartup;
        }
    }

    /// <summary>The gyroscope's attitude (identity on the desktop, which has none).</summary>
    public static Quaternion GyroAttitude => Device.GyroAttitude;

    /// <summary>Hardware and system details of the device.</summary>
    public static DeviceDetails Details => Device.Details;

    /// <summary>
    /// Anchors <see cref="Time"/>: the device's UTC time now minus the real time since start. Only the first call per
    /// host has an effect; the host calls it once the first scene has loaded.
    /// </summary>
    public static void InitStartOffset()
    {
        var d = Device;
        State.startOffset ??= d.UtcSeconds - d.RealtimeSinceStartup;
    }

    /// <summary>
    /// The area free of cut-outs, in screen pixels measured from the top-left corner. The insets are measured once (a
    /// bottom inset at least as high as the navigation bar loses that height) and then follow only flips between
    /// portrait and portrait upside down; another turn logs a warning and keeps them.
    /// </summary>
    public static Rect GetScreenSafeArea()
    {
        var d = Device;
        var orientation = d.Orientation;
        var state = State;
        if (state.insets is not { } insets)
        {
            state.insetsOrientation = orientation;
            var measured = d.MeasureInsets();
            var navigationBar = d.NavigationBarHeight;
            if (navigationBar > 0f && measured.bottom >= navigationBar)
            {
                measured.bottom -= navigationBar;
            }
            insets = state.insets = measured;
        }
        else if (orientation != state.insetsOrientation)
        {
            if (IsPortraitFlip(state.insetsOrientation, orientation))
            {
                insets = state.insets = insets.Flipped();
                state.insetsOrientation = orientation;
            }
            else
            {
                Log.Warning($"Unsupported rotation from {state.insetsOrientation} to {orientation}");
            }
        }
        return insets.ToSafeArea(d.ScreenWidth, d.ScreenHeight);
    }

    /// <summary>The screen's size class.</summary>
    public static ScreenSize GetScreenSize()
    {
        try
        {
            return Device.ScreenSizeClass;
        }
        catch (Exception e) when (e is not InvalidOperationException)
        {
            Log.Error($"Screen size class unknown: {e.Message}");
            return ScreenSize.Unknown;
        }
    }

    /// <summary>The application's version code in decimal.</summary>
    public static string GetBuildNumber() => Device.Build.VersionCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>A meta-data value of the application package as text; null when the key is absent.</summary>
    public static string? GetMetaData(string metaName) => Device.Build.GetMetaData(metaName);

    /// <summary>Every meta-data key of the application package.</summary>
    public static string[] GetMetaKeys() => [.. Device.Build.MetaKeys];

    /// <summary>Whether a package is installed; false on any failure.</summary>
    public static bool IsPackageInstalled(string packageName) => TryGetPackageVersion(packageName) is not null;

    /// <summary>Whether a package is installed with at least that version code; false when missing or on any failure.</summary>
    public static bool IsPackageVersion(string packageName, int versionCode) => TryGetPackageVersion(packageName) is { } installed && installed >= versionCode;

    /// <summary>The music volume as the device measures it (on the phone an integer index), 0 when muted.</summary>
    public static float GetSystemVolume() => Device.GetSystemVolume();

    /// <summary>Immersive full-screen mode (full screen on the desktop).</summary>
    public static void HideSystemUI() => Device.HideSystemUI();

    /// <summary>
    /// Offers a text to share. The desktop has no share sheet: it opens the first http or https link in the message
    /// with the default handler, and logs that nothing could be shared when there is none. The subject is not used there.
    /// </summary>
    public static void SendMessage(string message, string? subject = null)
    {
        _ = subject;
        var link = message is null ? null : LinkPattern().Match(message);
        if (link is null || !link.Success || !TryOpenLink(link.Value))
        {
            Log.Warning("Nothing to share on the desktop: the message holds no http or https link");
        }
    }

    /// <summary>Opens the application's store page (the build's "storeUrl" with the application identifier).</summary>
    public static void OpenStore()
    {
        var d = Device;
        var url = d.Build.StoreUrl.Replace("{id}", Uri.EscapeDataString(d.Identifier), StringComparison.Ordinal);
        if (!TryOpenLink(url))
        {
            Log.Error($"Cannot open the store page: \"{url}\" is not an absolute http or https address");
        }
    }

    /// <summary>Opens a web page in the system browser when it is an absolute http or https address; answers whether it did.</summary>
    public static bool OpenWebPage(string url) => TryOpenLink(url);

    /// <summary>Opens the e-mail composer with no recipient, <paramref name="subject"/> and the plain-text <paramref name="body"/>.</summary>
    public static void ComposeMail(string subject, string body)
    {
        var mail = new Uri("mailto:?subject=" + Uri.EscapeDataString(subject ?? string.Empty) + "&body=" + Uri.EscapeDataString(body ?? string.Empty));
        Device.OpenUrl(mail);
    }

    /// <summary>Does nothing.</summary>
    public static void RequestReview()
    {
    }

    /// <summary>Does nothing; the callback is never called.</summary>
    public static void CheckLastVersion(Action<bool>? callback)
    {
        _ = callback;
    }

    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https address; answers whether it did.</summary>
    private static bool TryOpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }
        Device.OpenUrl(uri);
        return true;
    }

    private static long? TryGetPackageVersion(string packageName)
    {
        if (string.IsNullOrEmpty(packageName))
        {
            return null;
        }
        try
        {
            return Device.GetPackageVersionCode(packageName);
        }
        catch (Exception e)
        {
            Log.Warning($"Package query for \"{packageName}\" failed: {e.Message}");
            return null;
        }
    }

    private static bool IsPortraitFlip(DeviceOrientation from, DeviceOrientation to) =>
        (from == DeviceOrientation.Portrait && to == DeviceOrientation.PortraitUpsideDown)
        || (from == DeviceOrientation.PortraitUpsideDown && to == DeviceOrientation.Portrait);

    /// <summary>One host's device, clock anchor and measured insets: another host starts from scratch.</summary>
    private sealed class DeviceState
    {
        public IDevicePlatform? device;
        public double? startOffset;
        public ScreenInset? insets;
        public DeviceOrientation insetsOrientation = DeviceOrientation.Unknown;
    }

    [GeneratedRegex(@"https?://[^\s<>""']+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LinkPattern();
}
