using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Halvern;

/// <summary>The JSON texts of requests to the library, written by a writer so every value in them is escaped.</summary>
public static class JsonRequest
{
    /// <summary>One compact text; for commands and requests, never per frame.</summary>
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
