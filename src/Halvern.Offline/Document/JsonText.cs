using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Halvern.Offline.Document;

/// <summary>Small JSON texts (mail bodies, answers) written by a writer, so every text in them is escaped.</summary>
public static class JsonText
{
    /// <summary>Writes one text; for answers and events, never per frame.</summary>
    public static string Write(Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
