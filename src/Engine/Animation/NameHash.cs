namespace Engine.Animation;

/// <summary>
/// The one name-to-hash function of the engine: FNV-1a, 32 bits, over the UTF-8 bytes of the name. Animator states,
/// parameters, behaviour rows and visual events all use it, and the content builder writes the same values, so it must
/// never change.
/// </summary>
public static class NameHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The hash of <paramref name="name"/>; the empty text and null hash to the offset basis.</summary>
    public static int Of(string? name)
    {
        uint h = OffsetBasis;
        if (string.IsNullOrEmpty(name))
        {
            return unchecked((int)h);
        }
        Span<byte> buffer = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buffer);
            for (int i = 0; i < n; i++)
            {
                h = unchecked((h ^ buffer[i]) * Prime);
            }
        }
        return unchecked((int)h);
    }

    /// <summary>The hash of UTF-8 bytes, for readers that never decode the text.</summary>
    public static int Of(ReadOnlySpan<byte> utf8)
    {
        uint h = OffsetBasis;
        foreach (var b in utf8)
        {
            h = unchecked((h ^ b) * Prime);
        }
        return unchecked((int)h);
    }

    /// <summary>The part of a state path after the first "." (when the "." is not the first character), else the whole path.</summary>
    public static string ShortName(string path)
    {
        int dot = path.IndexOf('.', StringComparison.Ordinal);
        return dot >= 1 ? path[(dot + 1)..] : path;
    }
}
