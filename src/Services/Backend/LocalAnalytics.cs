/*
 * Turns analytics calls into JSON lines, built by JsonRecord and appended through one
 * JsonLinesFile. The collection switch starts off and lives only in memory, so a new instance
 * records nothing until it is turned on. Calls made before that are dropped, not queued.
 */
using System.Text.Json;


namespace Services.Backend;

/// <summary>
/// Analytics kept on this machine: once collection is on, each event (with its typed parameters), user property and
/// user id becomes a JSON line in "analytics.jsonl" of the persistent data folder. Before consent nothing is kept.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    private readonly JsonLinesFile file;

    public LocalAnalytics(string persistentFolder) => file = new JsonLinesFile(persistentFolder, "analytics");

    public ServiceHook Hook { get; } = new();

    public bool CollectionEnabled { get; private set; }

    /// <summary>The file the records go to.</summary>
    public string FilePath => file.Path;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        // Runs before the assignment, so a failure thrown here leaves the previous setting in
        // force.
        Hook.ThrowIfFailing(nameof(LocalAnalytics), nameof(SetAnalyticsCollectionEnabled));
        CollectionEnabled = enabled;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // Checked ahead of the switch, so a null or empty name throws even while collection is
        // off.
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!CollectionEnabled)
        {
            return;
        }
        // The callback writes inside the record's still open object, so it must close what it
        // opens: an Integer parameter "level" of 3 adds "parameters":{"level":3}.
        Write("event", name, writer =>
        {
            writer.WriteStartObject("parameters");
            foreach (var parameter in parameters)
            {
                switch (parameter.Kind)
                {
                    case AnalyticsParameterKind.Integer:
                        writer.WriteNumber(parameter.Name, parameter.Integer);
                        break;
                    case AnalyticsParameterKind.Number:
                        writer.WriteNumber(parameter.Name, parameter.Number);
                        break;
                    default:
                        writer.WriteString(parameter.Name, parameter.Text);
                        break;
                }
            }
            writer.WriteEndObject();
        });
    }

    public void SetUserProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (CollectionEnabled)
        {
            Write("userProperty", name, writer => writer.WriteString("value", value));
        }
    }

    public void SetUserId(string userId)
    {
        if (CollectionEnabled)
        {
            // The id itself takes the record's "name" member, so no body is needed.
            Write("userId", userId, null);
        }
    }

    private void Write(string kind, string name, Action<Utf8JsonWriter>? body) => file.Append(JsonRecord.Write(kind, name, body));
}
