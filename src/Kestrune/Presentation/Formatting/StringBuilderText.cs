using System.Text;
using Engine.UI;

namespace StringLeakTest;

/// <summary>Hands a builder's characters to a text field without making a string.</summary>
public static class StringBuilderText
{
    // Only for builders that grew into several chunks; main thread only, like every text field.
    private static char[] scratch = new char[64];

    /// <summary>Shows the builder's characters in <paramref name="text"/>.</summary>
    public static void SetText(this Text text, StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(builder);
        ReadOnlyMemory<char> single = default;
        int chunks = 0;
        foreach (var chunk in builder.GetChunks())
        {
            if (chunk.Length == 0)
            {
                continue;
            }
            single = chunk;
            chunks++;
        }
        if (chunks <= 1)
        {
            text.SetText(single.Span);
            return;
        }
        if (scratch.Length < builder.Length)
        {
            scratch = new char[Math.Max(builder.Length, scratch.Length * 2)];
        }
        builder.CopyTo(0, scratch.AsSpan(), builder.Length);
        text.SetText(scratch.AsSpan(0, builder.Length));
    }
}
