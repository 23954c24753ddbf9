using System.Runtime.InteropServices;
using System.Text;

namespace Halvern.Offline.Abi;

/// <summary>
/// The library-owned buffer behind every text result: it stays valid until the next text result replaces it, so the
/// client can copy it after the call. It grows and is reused, never freed by the client.
/// </summary>
internal sealed unsafe class OwnedText : IDisposable
{
    private byte* buffer;
    private int capacity;

    /// <summary>Stores <paramref name="text"/> zero-terminated and returns its address.</summary>
    public byte* Set(string text)
    {
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (needed > capacity)
        {
            var size = Math.Max(needed, Math.Max(256, capacity * 2));
            buffer = (byte*)NativeMemory.Realloc(buffer, (nuint)size);
            capacity = size;
        }
        var written = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, capacity));
        buffer[written] = 0;
        return buffer;
    }

    public void Dispose()
    {
        NativeMemory.Free(buffer);
        buffer = null;
        capacity = 0;
    }
}
