/*
 * Keeps a configuration value as text and converts it anew at each read of a view, so a malformed
 * value throws FormatException only when the unsuitable view is used.
 */
using System.Globalization;
using System.Text;

namespace Services.Backend;

/// <summary>Where a remote-configuration value comes from.</summary>
public enum ValueSource
{
    StaticValue,
    RemoteValue,
    DefaultValue,
}

/// <summary>One remote-configuration value with its views.</summary>
public readonly record struct RemoteValue(string StringValue, ValueSource Source)
{
    /// <summary>
    /// Text that is not a whole number goes through DoubleValue and is cut toward zero: "2.7" gives
    /// 2, "1e3" gives 1000.
    /// </summary>
    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
        ? n
        : (long)DoubleValue;

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
        ? d
        : throw new FormatException($"remote configuration value \"{StringValue}\" is not a number");

    /// <summary>
    /// Case and outer spaces are ignored, and blank text is false, whereas the numeric views throw
    /// on it.
    /// </summary>
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "t" or "yes" or "y" or "on" => true,
        "0" or "false" or "f" or "no" or "n" or "off" or "" => false,
        _ => throw new FormatException($"remote configuration value \"{StringValue}\" is not a boolean"),
    };

    public byte[] ByteArrayValue => Encoding.UTF8.GetBytes(StringValue);
}
