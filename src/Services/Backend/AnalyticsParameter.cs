/*
 * Holds a name and one value of three possible types in an immutable struct. The argument's type
 * picks the Of overload, which sets Kind and fills the matching property, leaving the other two at
 * null or zero. Readers check Kind to know which property counts; ValueText does so to format it.
 */
using System.Globalization;

namespace Services.Backend;

/// <summary>One typed parameter of an analytics event: a text, a 64-bit integer or a floating-point number.</summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double number)
    {
        // Runs for values made through Of; default(AnalyticsParameter) skips it and has a null
        // Name with Kind Text.
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    public string? Text { get; }

    public long Integer { get; }

    public double Number { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsParameterKind.Text, value ?? string.Empty, 0, 0);

    /// <summary>
    /// An int argument lands here too, since C# prefers long over double for it: Of("level", 3) is
    /// Integer 3, while 3.0 gives Number.
    /// </summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Number, null, 0, value);

    /// <summary>The value as invariant text ("name=value" in logs and tests).</summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.Number => Number.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? string.Empty,
    };

    public override string ToString() => Name + "=" + ValueText;

    /// <summary>
    /// Kind must be compared: Of("n", 0L) and Of("n", 0.0) differ in nothing else. Number.Equals,
    /// unlike ==, treats NaN as equal to itself, so such a value can still be found as a dictionary
    /// key.
    /// </summary>
    public bool Equals(AnalyticsParameter other) =>
        Name == other.Name && Kind == other.Kind && Text == other.Text && Integer == other.Integer && Number.Equals(other.Number);

    public override bool Equals(object? obj) => obj is AnalyticsParameter other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Name, Kind, Text, Integer, Number);

    public static bool operator ==(AnalyticsParameter left, AnalyticsParameter right) => left.Equals(right);

    public static bool operator !=(AnalyticsParameter left, AnalyticsParameter right) => !left.Equals(right);
}
