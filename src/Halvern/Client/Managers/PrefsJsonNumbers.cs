using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Debugging;

namespace Halvern.Manager;

/// <summary>
/// Floating-point numbers of the preferences file: the shortest text that reads back the same, always with a point or
/// an exponent. JSON has no infinities or NaN: such a value is written as a string, and a string or an out-of-range
/// number is refused when read (logged, read as 0), so that neither saving nor loading the file fails for it.
/// </summary>
internal static class PrefsJsonNumbers
{
    public static string Format(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";
    }

    private static void WriteNumber(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteRawValue(Format(value));
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static double ReadNumber(ref Utf8JsonReader reader, string kind)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value))
        {
            return value;
        }
        var text = reader.TokenType == JsonTokenType.String ? "\"" + reader.GetString() + "\"" : reader.TokenType == JsonTokenType.Number ? "an out-of-range number" : reader.TokenType.ToString();
        DebugLogger.LogException(new FormatException($"player preferences: a {kind} field holds {text}, not a finite number; it reads as 0"));
        return 0;
    }

    public sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadNumber(ref reader, "double");

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => WriteNumber(writer, value);
    }

    public sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var value = ReadNumber(ref reader, "float");
            if (Math.Abs(value) > float.MaxValue)
            {
                DebugLogger.LogException(new FormatException($"player preferences: a float field holds {Format(value)}, beyond a float; it reads as 0"));
                return 0f;
            }
            return (float)value;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (!float.IsFinite(value))
            {
                writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
                return;
            }
            var text = value.ToString("R", CultureInfo.InvariantCulture);
            writer.WriteRawValue(text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0");
        }
    }
}
