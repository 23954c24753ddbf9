using System.Globalization;
using Engine.Imaging;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Debugging;

/// <summary>
/// Composes bug reports with the device's details and an optional screenshot, for posting as JSON to an issue service.
/// Nothing in the client creates one.
/// </summary>
public sealed partial class BugReporter
{
    /// <summary>The stored preference that records the player's agreement to the privacy terms (1 = agreed).</summary>
    public const string PrivacyAgreementKey = "PRIVACYPOLICY_AGREEMENT";

    /// <summary>The detail key of the engine's version.</summary>
    public const string EngineVersionKey = "engineVersion";

    /// <summary>The JPEG quality of an attached screenshot.</summary>
    public const int ScreenshotQuality = 50;

    private readonly string accessKey;

    /// <param name="accessKey">The issue service's key; with none, reports are composed but never sent.</param>
    public BugReporter(string url, string project, string[]? defaultAssignees = null, string accessKey = "")
    {
        URL = url ?? "";
        this.project = project ?? "";
        this.defaultAssignees = defaultAssignees ?? [];
        this.accessKey = accessKey ?? "";
    }

    /// <summary>A reporter configured by <paramref name="settings"/>.</summary>
    public static BugReporter FromSettings(BugReporterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new BugReporter(settings.URL, settings.GitlabProject, settings.Assignees, settings.AccessKey);
    }

    /// <summary>The issue service's address.</summary>
    public string URL { get; }

    public string project { get; }

    public string[] defaultAssignees { get; }

    /// <summary>
    /// A report, not yet sent: the device details, the title and description, the label "bug", a copy of the default
    /// assignees and, with a screenshot, the picture attached as "screenshot.jpg" (JPEG at quality 50, small enough to post).
    /// </summary>
    public BugReport Report(string title, string description, Texture? screenshot = null)
    {
        var report = new BugReport(URL, project, GetSpecs(), accessKey)
        {
            title = title ?? "",
            description = description ?? "",
        };
        report.labels.Add("bug");
        report.assignees.AddRange(defaultAssignees);
        if (screenshot is not null)
        {
            report.AttachData("screenshot.jpg", Convert.ToBase64String(JpegCodec.Encode(screenshot, ScreenshotQuality)), isBinary: true);
        }
        return report;
    }

    /// <summary>
    /// The device details, in order. The device's name is withheld (empty) unless the player agreed to the privacy terms.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetSpecs()
    {
        var details = DeviceSystem.Details;
        var agreed = PlayerPrefs.GetInt(PrivacyAgreementKey, 0) == 1;
        return
        [
            new("language", Application.systemLanguage),
            new("deviceModel", details.DeviceModel),
            new("deviceName", agreed ? details.DeviceName : ""),
            new("deviceType", details.DeviceType),
            new("graphicsDeviceName", details.GraphicsDeviceName),
            new("graphicsDeviceVendor", details.GraphicsDeviceVendor),
            new("graphicsDeviceMemory", details.GraphicsMemorySize.ToString(CultureInfo.InvariantCulture)),
            new("graphicsDeviceVersion", details.GraphicsDeviceVersion),
            new("operatingSystem", details.OperatingSystem),
            new("operatingSystemFamily", details.OperatingSystemFamily),
            new("systemMemorySize", details.SystemMemorySize.ToString(CultureInfo.InvariantCulture)),
            new("buildNumber", DeviceSystem.GetBuildNumber()),
            new("version", Application.version),
            new(EngineVersionKey, typeof(Engine.Hosting.EngineHost).Assembly.GetName().Version?.ToString() ?? "0"),
        ];
    }
}
