using System.Globalization;
using System.Text.Json;

namespace Services.Backend;

/// <summary>
/// Remote configuration read from "remoteconfig.json" in the persistent data folder: a JSON object of keys to texts,
/// numbers or booleans. Without that file the start fails and <see cref="Enabled"/> stays false, so settings stay in the
/// preference store. A refresh rereads the file (one at a time), answering on the main thread.
/// </summary>
public sealed class LocalRemoteConfiguration : IRemoteConfiguration
{
    /// <summary>The file name in the persistent data folder.</summary>
    public const string FileName = "remoteconfig.json";

    private readonly string path;
    private readonly Func<bool> backendStarted;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    private bool refreshing;

    public LocalRemoteConfiguration(string persistentFolder, Func<bool> backendStarted)
    {
        path = Path.Combine(persistentFolder, FileName);
        this.backendStarted = backendStarted ?? throw new ArgumentNullException(nameof(backendStarted));
    }

    public ServiceHook Hook { get; } = new();

    public bool Enabled { get; private set; }

    public bool ForceRefresh { get; set; }

    /// <summary>How many refreshes have read the file (tests).</summary>
    public int Refreshes { get; private set; }

    public void Init(IReadOnlyDictionary<string, string> defaults)
    {
        if (!backendStarted())
        {
            throw new ServiceException("remote configuration: the back-end services are not started");
        }
        Hook.ThrowIfFailing("remote configuration", nameof(Init));
        SetDefaults(defaults);
        if (!File.Exists(path))
        {
            throw new ServiceException($"remote configuration: {path} does not exist; settings stay local");
        }
        fetched = Read();
        Enabled = true;
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        this.defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
    }

    public string GetString(string key) =>
        fetched.TryGetValue(key, out var value) ? value : defaults.TryGetValue(key, out var fallback) ? fallback : string.Empty;

    public void UpdateValues(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (refreshing || !Enabled)
        {
            Hook.Answer(nameof(UpdateValues), () => callback(false));
            return;
        }
        refreshing = true;
        Hook.Answer(nameof(UpdateValues), () =>
        {
            refreshing = false;
            ForceRefresh = false;
            if (Hook.IsFailing(nameof(UpdateValues), out _))
            {
                callback(false);
                return;
            }
            try
            {
                fetched = Read();
                Refreshes++;
            }
            catch (ServiceException)
            {
                callback(false);
                return;
            }
            callback(true);
        });
    }

    private Dictionary<string, string> Read()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ServiceException($"remote configuration: {path} is not a JSON object");
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => member.Value.GetDouble().ToString(CultureInfo.InvariantCulture),
                    _ => throw new ServiceException($"remote configuration: {path}: \"{member.Name}\" is not a text, number or boolean"),
                };
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ServiceException($"remote configuration: {path} cannot be read: {e.Message}", e);
        }
    }
}
