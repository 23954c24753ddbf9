using System.Text.Json;

namespace Services.Device;

/// <summary>
/// The device settings of the desktop: values the host sets, over "devicesettings.json" (a JSON object of texts) in the
/// persistent data folder. A missing key reads as empty; a file that is not such an object is refused when read, with
/// the path. Values may be deployment secrets, so nothing here is ever logged.
/// </summary>
public sealed class LocalDeviceSettings : IDeviceSettings
{
    /// <summary>The file name in the persistent data folder.</summary>
    public const string FileName = "devicesettings.json";

    private readonly string path;
    private readonly Dictionary<string, string> hostValues = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fileValues;

    public LocalDeviceSettings(string persistentFolder) => path = Path.Combine(persistentFolder, FileName);

    public ServiceHook Hook { get; } = new();

    /// <summary>Sets a value as the host (command line, environment); it wins over the file.</summary>
    public void Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        hostValues[key] = value ?? string.Empty;
    }

    public string GetValue(string key)
    {
        Hook.ThrowIfFailing("device settings", nameof(GetValue));
        if (hostValues.TryGetValue(key, out var set))
        {
            return set;
        }
        fileValues ??= Read();
        return fileValues.TryGetValue(key, out var stored) ? stored : string.Empty;
    }

    private Dictionary<string, string> Read()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return values;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ServiceException($"device settings: {path} is not a JSON object");
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    throw new ServiceException($"device settings: {path}: \"{member.Name}\" is not a text");
                }
                values[member.Name] = member.Value.GetString()!;
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ServiceException($"device settings: {path} cannot be read: {e.Message}", e);
        }
    }
}
