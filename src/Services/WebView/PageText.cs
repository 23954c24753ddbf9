/*
 * Turns a page's markup into plain lines, in an order that matters: hidden blocks go first,
 * line-ending tags become newlines, the remaining tags become spaces, and entities are decoded
 * before the lines are trimmed and the empty ones dropped. LocalWebView passes each page it has
 * fetched through Of and shows the result.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Services.WebView;

/// <summary>The readable text of a page: scripts, styles and comments dropped, tags removed, entities decoded.</summary>
public static partial class PageText
{
    public static string Of(string? markup)
    {
        if (string.IsNullOrEmpty(markup))
        {
            return string.Empty;
        }
        string text;
        try
        {
            text = Hidden().Replace(markup, " ");
            text = Breaks().Replace(text, "\n");
            text = Tags().Replace(text, " ");
        }
        catch (RegexMatchTimeoutException)
        {
            // A page built to stall the reader shows nothing rather than freezing the game.
            return string.Empty;
        }
        // Decoding waits until the tags are gone, so an escaped less-than sign stays visible text
        // instead of being taken for the start of a tag.
        text = WebUtility.HtmlDecode(text);
        var lines = new StringBuilder(text.Length);
        foreach (var raw in text.Split('\n'))
        {
            var line = Spaces().Replace(raw, " ").Trim();
            if (line.Length > 0)
            {
                // The newline goes before each line but the first, so the result never ends in
                // one.
                lines.Append(lines.Length > 0 ? "\n" : string.Empty).Append(line);
            }
        }
        return lines.ToString();
    }

    /// <summary>
    /// The lazy match ends a block at its first closing tag; a greedy one would swallow the text
    /// between two scripts.
    /// </summary>
    [GeneratedRegex(@"<script\b.*?</script\s*>|<style\b.*?</style\s*>|<!--.*?-->|<head\b.*?</head\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Hidden();

    [GeneratedRegex(@"<\s*(br|/p|/div|/li|/h[1-6]|/tr|/title)\b[^>]*>", RegexOptions.IgnoreCase, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Breaks();

    [GeneratedRegex(@"<[^>]*>", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Tags();

    [GeneratedRegex(@"[ \t\r\f\v]+", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Spaces();
}
