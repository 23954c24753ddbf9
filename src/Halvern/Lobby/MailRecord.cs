using System.Globalization;

namespace Halvern.UI.Lobby;

/// <summary>Reads the loose mail records of the player document: a key-value object with "type" and "body".</summary>
public static class MailRecord
{
    public static string Type(object? mail) =>
        mail is Dictionary<string, object?> d && d.TryGetValue("type", out var t) && t is string s ? s : string.Empty;

    public static object? Body(object? mail) =>
        mail is Dictionary<string, object?> d && d.TryGetValue("body", out var b) ? b : null;

    /// <summary>The integer under <paramref name="key"/> of an object; false when it is missing or not a whole number.</summary>
    public static bool TryInt(object? record, string key, out long value)
    {
        value = 0;
        if (record is not Dictionary<string, object?> d || !d.TryGetValue(key, out var v))
        {
            return false;
        }
        switch (v)
        {
            case long l:
                value = l;
                return true;
            case double x when x == Math.Floor(x) && !double.IsInfinity(x):
                value = (long)x;
                return true;
            case string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed):
                value = parsed;
                return true;
            default:
                return false;
        }
    }
}
