using Engine.Diagnostics;
using Engine.Storage;

namespace Kestrune.Debugging;

/// <summary>
/// Where bug reports go: the issue service's address, the project, the default assignees and the access key. Loaded
/// from the built-in resource "BugReporter" (a JSON file with these field names). Every field is empty by default, and
/// with no access key the reporter sends nothing.
/// </summary>
public sealed class BugReporterSettings
{
    /// <summary>Where the authoring tools keep the settings.</summary>
    public const string k_MyCustomSettingsPath = "Assets/Resources/BugReporter.asset";

    /// <summary>The built-in resource the settings are read from.</summary>
    public const string ResourceName = "BugReporter";

    public string url = "";
    public string gitlabProject = "";
    public string[] assignees = [];

    /// <summary>The issue service's access key: a secret, never logged or shown.</summary>
    public string accessKey = "";

    public string URL => url ?? "";

    public string GitlabProject => gitlabProject ?? "";

    public string[] Assignees => assignees ?? [];

    public string AccessKey => accessKey ?? "";

    /// <summary>
    /// The settings from the built-in resources; empty settings when there are none, and when they cannot be read (the
    /// error names the resource).
    /// </summary>
    public static BugReporterSettings GetSettings(DataFolder? folder = null)
    {
        try
        {
            return BuiltInResources.Load<BugReporterSettings>(folder ?? DataFolders.Current.ReadOnly, ResourceName) ?? new BugReporterSettings();
        }
        catch (ResourceLoadException e)
        {
            Log.Error($"Bug reporter settings ignored: {e.Message}");
            return new BugReporterSettings();
        }
    }

    /// <summary>Names the address and project only: the key stays out of every text.</summary>
    public override string ToString() => $"BugReporterSettings {URL} project {GitlabProject}";
}
