using System.Text.RegularExpressions;

namespace Kestrune.Debugging;

/// <summary>Masks the values of secret-looking keys (tokens, passwords, keys) in text bound for a log file.</summary>
public static partial class SecretRedactor
{
    /// <summary>The text that replaces a secret value.</summary>
    public const string Mask = "***";

    // "token": "v", token=v, token: v, Authorization: Bearer v  (key names matched without case).
    [GeneratedRegex(
        """(?<key>["']?[A-Za-z_\-]*(?:token|password|passwd|secret|apikey|api_key|authorization|cookie)[A-Za-z_\-]*["']?)(?<sep>\s*[:=]\s*)(?<value>"[^"]*"|'[^']*'|(?:Bearer\s+)?[^\s&,;}\]"']+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretPattern();

    /// <summary>The text with the value of every secret-looking key replaced by <see cref="Mask"/>.</summary>
    public static string Redact(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        return SecretPattern().Replace(text, m =>
        {
            var value = m.Groups["value"].Value;
            var quote = value.Length > 0 && (value[0] == '"' || value[0] == '\'') ? value[0].ToString() : string.Empty;
            return m.Groups["key"].Value + m.Groups["sep"].Value + quote + Mask + quote;
        });
    }
}
