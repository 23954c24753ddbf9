using System.Runtime.InteropServices;
using System.Text;

namespace Halvern.Offline.Abi;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts that records point at. Each text is made once and kept until the library
/// ends, so a record stays readable after the next call and a steady refresh allocates nothing.
/// </summary>
internal sealed unsafe class NativeStrings : IDisposable
{
    private readonly Dictionary<string, nint> texts = new(StringComparer.Ordinal);

    public byte* Get(string text)
    {
        if (texts.TryGetValue(text, out var address))
        {
            return (byte*)address;
        }
        var length = Encoding.UTF8.GetByteCount(text);
        var buffer = (byte*)NativeMemory.Alloc((nuint)length + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, length));
        buffer[length] = 0;
        texts[text] = (nint)buffer;
        return buffer;
    }

    public void Dispose()
    {
        foreach (var address in texts.Values)
        {
            NativeMemory.Free((void*)address);
        }
        texts.Clear();
    }
}
