using System.Buffers;
using System.Text;

namespace Kestrune.Debugging;

/// <summary>
/// Masks the values of secret-looking keys (tokens, passwords, keys) in text bound for a log file. It reads
/// <c>"token": "v"</c>, <c>token=v</c>, <c>token: v</c> and <c>Authorization: Bearer v</c>, key names without case.
/// </summary>
/// <remarks>
/// A scanner rather than a pattern: each character is looked at a bounded number of times, so a megabyte of letters
/// from a native error costs as much as copying it, never the quadratic search a backtracking pattern does.
/// </remarks>
public static class SecretRedactor
{
    /// <summary>The text that replaces a secret value.</summary>
    public const string Mask = "***";

    // Words that make a key secret when they appear anywhere inside it ("idToken", "x-api_key-2"), searched for all at
    // once in one vectorised pass.
    private static readonly SearchValues<string> SecretWords = SearchValues.Create(
        ["token", "password", "passwd", "secret", "apikey", "api_key", "authorization", "cookie"], StringComparison.OrdinalIgnoreCase);

    /// <summary>The text with the value of every secret-looking key replaced by <see cref="Mask"/>.</summary>
    public static string Redact(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        StringBuilder? result = null;
        var copied = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (!IsKeyChar(text[i]))
            {
                i++;
                continue;
            }
            var wordStart = i;
            while (i < text.Length && IsKeyChar(text[i]))
            {
                i++;
            }
            if (!ContainsSecretWord(text.AsSpan(wordStart, i - wordStart)) || !TryReadValue(text, i, out var valueStart, out var valueEnd))
            {
                continue;
            }
            result ??= new StringBuilder(text.Length);
            result.Append(text, copied, valueStart - copied);
            var quote = text[valueStart];
            var quoted = quote is '"' or '\'';
            if (quoted)
            {
                result.Append(quote);
            }
            result.Append(Mask);
            if (quoted)
            {
                result.Append(quote);
            }
            copied = valueEnd;
            i = valueEnd;
        }
        if (result is null)
        {
            return text;
        }
        result.Append(text, copied, text.Length - copied);
        return result.ToString();
    }

    /// <summary>
    /// After a key word ending at <paramref name="keyEnd"/>: an optional closing quote, a ":" or "=" with blanks
    /// around it, and a value (quoted, or up to a blank or delimiter, with an optional "Bearer " in front).
    /// </summary>
    private static bool TryReadValue(string text, int keyEnd, out int valueStart, out int valueEnd)
    {
        valueStart = valueEnd = 0;
        var i = keyEnd;
        if (i < text.Length && text[i] is '"' or '\'')
        {
            i++;
        }
        i = SkipBlanks(text, i);
        if (i >= text.Length || text[i] is not (':' or '='))
        {
            return false;
        }
        i = SkipBlanks(text, i + 1);
        if (i >= text.Length)
        {
            return false;
        }
        valueStart = i;
        var first = text[i];
        if (first is '"' or '\'')
        {
            var close = text.IndexOf(first, i + 1);
            if (close < 0)
            {
                return false;
            }
            valueEnd = close + 1;
            return true;
        }
        if (text.AsSpan(i).StartsWith("bearer", StringComparison.OrdinalIgnoreCase))
        {
            var afterWord = i + "bearer".Length;
            var afterBlanks = SkipBlanks(text, afterWord);
            if (afterBlanks > afterWord && afterBlanks < text.Length && IsValueChar(text[afterBlanks]))
            {
                valueEnd = SkipValueChars(text, afterBlanks);
                return true;
            }
        }
        valueEnd = SkipValueChars(text, i);
        return valueEnd > i;
    }

    private static bool ContainsSecretWord(ReadOnlySpan<char> word) => word.ContainsAny(SecretWords);

    private static int SkipBlanks(string text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i]))
        {
            i++;
        }
        return i;
    }

    private static int SkipValueChars(string text, int i)
    {
        while (i < text.Length && IsValueChar(text[i]))
        {
            i++;
        }
        return i;
    }

    private static bool IsKeyChar(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_' or '-';

    private static bool IsValueChar(char c) => !char.IsWhiteSpace(c) && c is not ('&' or ',' or ';' or '}' or ']' or '"' or '\'');
}
