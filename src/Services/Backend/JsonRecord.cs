using System.Text;
using System.Text.Json;
using Engine.Timing;

namespace Services.Backend;

/// <summary>One JSON line of the local records: time, kind, name and the kind's own members.</summary>
internal static class JsonRecord
{
    public static string Write(string kind, string name, Action<Utf8JsonWriter>? body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", Time.UtcNow);
            writer.WriteString("kind", kind);
            writer.WriteString("name", name);
            body?.Invoke(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
