using System.Text;

namespace Engine.Assets;

/// <summary>
/// The asset archive container, little-endian throughout:
/// magic "HVAB", version (u16), reserved (u16, 0), entry count (u32), then per entry: name length (u16), UTF-8 name,
/// kind (u8), payload offset from the file start (u32), payload length (u32); then the payloads.
/// </summary>
public static class ArchiveFormat
{
    /// <summary>The four bytes every archive starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "HVAB"u8;

    /// <summary>The only version this reader understands.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes before the entry table.</summary>
    public const int HeaderSize = 12;

    /// <summary>Bytes of an entry row besides its name.</summary>
    public const int EntryFixedSize = 2 + 1 + 4 + 4;

    /// <summary>Longest entry name in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 512;

    /// <summary>
    /// Checks an entry or archive name: non-empty, forward slashes, no empty, "." or ".." segments, no leading or
    /// trailing slash, no control characters or backslashes. Returns the problem, or null when the name is fine.
    /// </summary>
    public static string? CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            return $"the name is longer than {MaxNameBytes} bytes";
        }
        foreach (var c in name)
        {
            if (char.IsControl(c) || c == '\\' || c == ':' || c == '*' || c == '?' || c == '"' || c == '<' || c == '>' || c == '|')
            {
                return $"the name holds the character U+{(int)c:X4}";
            }
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return "the name has an empty, '.' or '..' segment";
            }
        }
        return null;
    }
}
