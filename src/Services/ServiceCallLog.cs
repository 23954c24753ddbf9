using System.Text.Json;

namespace Services;

/// <summary>
/// What a stand-in service was asked: a list tests read, and JSON lines in "services.jsonl" of the persistent data
/// folder. Callers pass only what is safe to keep: never tokens or user ids.
/// </summary>
public sealed class ServiceCallLog
{
    private readonly List<string> calls = new();
    private readonly JsonLinesFile? file;
    private readonly string service;

    /// <param name="service">The service's name in every record.</param>
    /// <param name="persistentFolder">Where the JSON lines go; none keeps the list only.</param>
    public ServiceCallLog(string service, string? persistentFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        this.service = service;
        file = string.IsNullOrEmpty(persistentFolder) ? null : new JsonLinesFile(persistentFolder, "services");
    }

    /// <summary>Every call so far, as "Call" or "Call key=value key=value".</summary>
    public IReadOnlyList<string> Calls => calls;

    public void Record(string call, params (string Key, string Value)[] fields)
    {
        calls.Add(fields.Length == 0 ? call : call + " " + string.Join(" ", fields.Select(f => f.Key + "=" + f.Value)));
        if (file is null)
        {
            return;
        }
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("service", service);
            writer.WriteString("call", call);
            foreach (var (key, value) in fields)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        try
        {
            file.Append(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (IOException)
        {
            // The record is a diagnostic: a full disk must not fail the call it describes.
        }
    }
}
