using System.Runtime.CompilerServices;
using System.Text;

namespace StringLeakTest;

/// <summary>
/// Appends numbers to a reused text builder without making intermediate strings, for texts rewritten every frame
/// (counters, clocks, countdowns). The format syntax resembles composite formatting but follows its own rules:
/// "{0:00}" pads to two digits, "{0:X4}" writes four upper-case hexadecimal digits, "{0:0.##}" writes up to two
/// decimals and stops at the first zero decimal, "{{" writes "{". Floats round halves away from zero.
/// </summary>
public static class StringBuilderExtensions
{
    private const string ms_digits = "0123456789ABCDEF";
    private const uint ms_default_decimal_places = 5;
    private const char ms_default_pad_char = '0';

    // Beyond this many decimals a float has no digits left to show; further places are written as zeros.
    private const int MaxComputedDecimals = 9;

    /// <summary>Appends <paramref name="uint_val"/> in <paramref name="base_val"/> (2 to 16), left-filled to <paramref name="pad_amount"/> digits.</summary>
    public static StringBuilder Concat(this StringBuilder string_builder, uint uint_val, uint pad_amount = 0, char pad_char = ms_default_pad_char, uint base_val = 10)
    {
        ArgumentNullException.ThrowIfNull(string_builder);
        return AppendDigits(string_builder, uint_val, pad_amount, pad_char, base_val);
    }

    /// <summary>Appends <paramref name="int_val"/>: "-" when negative, then its magnitude padded to <paramref name="pad_amount"/> digits.</summary>
    public static StringBuilder Concat(this StringBuilder string_builder, int int_val, uint pad_amount = 0, char pad_char = ms_default_pad_char, uint base_val = 10)
    {
        ArgumentNullException.ThrowIfNull(string_builder);
        if (int_val < 0)
        {
            string_builder.Append('-');
            // The magnitude of the smallest integer does not fit an int; as an unsigned value it does.
            return AppendDigits(string_builder, unchecked((uint)-(long)int_val), pad_amount, pad_char, base_val);
        }
        return AppendDigits(string_builder, (uint)int_val, pad_amount, pad_char, base_val);
    }

    /// <summary>
    /// Appends <paramref name="float_val"/> rounded to <paramref name="decimal_places"/> decimals, halves away from
    /// zero: the whole part padded to <paramref name="pad_amount"/> digits, then "." and exactly that many decimals
    /// (none, and no ".", for 0 places).
    /// </summary>
    public static StringBuilder Concat(this StringBuilder string_builder, float float_val, uint decimal_places = ms_default_decimal_places, uint pad_amount = 0, char pad_char = ms_default_pad_char)
    {
        ArgumentNullException.ThrowIfNull(string_builder);
        if (float.IsNaN(float_val))
        {
            return string_builder.Append("NaN");
        }
        bool negative = float_val < 0;
        if (float.IsInfinity(float_val))
        {
            return string_builder.Append(negative ? "-Infinity" : "Infinity");
        }
        double magnitude = Math.Abs((double)float_val);
        int computed = (int)Math.Min(decimal_places, MaxComputedDecimals);
        double scale = Pow10(computed);
        double scaled = Math.Floor((magnitude * scale) + 0.5);
        double whole = Math.Floor(scaled / scale);
        double fraction = scaled - (whole * scale);
        // Written as a signed whole number, a value that rounds to 0 has no sign.
        if (negative && (decimal_places != 0 || whole != 0))
        {
            string_builder.Append('-');
        }
        AppendWhole(string_builder, whole, pad_amount, pad_char);
        if (decimal_places == 0)
        {
            return string_builder;
        }
        string_builder.Append('.');
        AppendDigits(string_builder, (uint)fraction, (uint)computed, '0', 10);
        if (decimal_places > computed)
        {
            string_builder.Append('0', (int)(decimal_places - computed));
        }
        return string_builder;
    }

    /// <summary>Appends <paramref name="format_string"/> with "{0}" replaced by the argument; other placeholders get 0.</summary>
    public static StringBuilder ConcatFormat<A>(this StringBuilder string_builder, string format_string, A arg1) =>
        ConcatFormat(string_builder, format_string, arg1, 0, 0, 0);

    /// <summary>Appends <paramref name="format_string"/> with "{0}" and "{1}" replaced by the arguments.</summary>
    public static StringBuilder ConcatFormat<A, B>(this StringBuilder string_builder, string format_string, A arg1, B arg2) =>
        ConcatFormat(string_builder, format_string, arg1, arg2, 0, 0);

    /// <summary>Appends <paramref name="format_string"/> with "{0}" to "{2}" replaced by the arguments.</summary>
    public static StringBuilder ConcatFormat<A, B, C>(this StringBuilder string_builder, string format_string, A arg1, B arg2, C arg3) =>
        ConcatFormat(string_builder, format_string, arg1, arg2, arg3, 0);

    /// <summary>
    /// Appends <paramref name="format_string"/> with "{0}" to "{3}" replaced by the arguments, each a signed or
    /// unsigned 32-bit integer, a 32-bit float or a text. A placeholder without its closing "}" writes the rest of the
    /// format as it stands, so one bad text never breaks a counter that is rewritten every frame.
    /// </summary>
    /// <exception cref="ArgumentException">An argument is of another type.</exception>
    public static StringBuilder ConcatFormat<A, B, C, D>(this StringBuilder string_builder, string format_string, A arg1, B arg2, C arg3, D arg4)
    {
        ArgumentNullException.ThrowIfNull(string_builder);
        ArgumentNullException.ThrowIfNull(format_string);
        int length = format_string.Length;
        int i = 0;
        while (i < length)
        {
            char c = format_string[i];
            if (c != '{')
            {
                string_builder.Append(c);
                i++;
                continue;
            }
            if (i + 1 < length && format_string[i + 1] == '{')
            {
                string_builder.Append('{');
                i += 2;
                continue;
            }
            int close = format_string.IndexOf('}', i + 1);
            if (close < 0)
            {
                string_builder.Append(format_string, i, length - i);
                break;
            }
            var placeholder = Placeholder.Parse(format_string, i + 1, close);
            switch (placeholder.Argument)
            {
                case 0: Write(string_builder, in placeholder, arg1); break;
                case 1: Write(string_builder, in placeholder, arg2); break;
                case 2: Write(string_builder, in placeholder, arg3); break;
                case 3: Write(string_builder, in placeholder, arg4); break;
                default: break;
            }
            i = close + 1;
        }
        return string_builder;
    }

    private static void Write<T>(StringBuilder sb, in Placeholder p, T arg)
    {
        // The type tests are constants of each instantiation, so the JIT keeps one branch and nothing is boxed.
        if (typeof(T) == typeof(int))
        {
            Concat(sb, Unsafe.As<T, int>(ref arg), p.Pad, ms_default_pad_char, p.Base);
        }
        else if (typeof(T) == typeof(uint))
        {
            Concat(sb, Unsafe.As<T, uint>(ref arg), p.Pad, ms_default_pad_char, p.Base);
        }
        else if (typeof(T) == typeof(float))
        {
            float f = Unsafe.As<T, float>(ref arg);
            Concat(sb, f, p.DecimalsFor(f), p.Pad, ms_default_pad_char);
        }
        else if (typeof(T) == typeof(string))
        {
            sb.Append(Unsafe.As<T, string?>(ref arg));
        }
        else
        {
            throw new ArgumentException($"format argument of type {typeof(T).Name}: only int, uint, float and string can be formatted", nameof(arg));
        }
    }

    private static StringBuilder AppendDigits(StringBuilder sb, ulong value, uint padAmount, char padChar, uint baseVal)
    {
        if (baseVal < 2 || baseVal > 16)
        {
            throw new ArgumentOutOfRangeException(nameof(baseVal), baseVal, "the base must be 2 to 16");
        }
        int digits = 1;
        for (ulong v = value / baseVal; v > 0; v /= baseVal)
        {
            digits++;
        }
        int width = Math.Max(digits, (int)Math.Min(padAmount, int.MaxValue / 2));
        int start = sb.Length;
        sb.Append(padChar, width);
        int at = start + width - 1;
        ulong rest = value;
        for (int d = 0; d < digits; d++)
        {
            sb[at--] = ms_digits[(int)(rest % baseVal)];
            rest /= baseVal;
        }
        return sb;
    }

    private static void AppendWhole(StringBuilder sb, double whole, uint padAmount, char padChar)
    {
        if (whole <= ulong.MaxValue / 2)
        {
            AppendDigits(sb, (ulong)whole, padAmount, padChar, 10);
            return;
        }
        // Past 2^63 a float's whole part has no exact digits below its leading ones; write its power of ten form
        // digit by digit rather than overflow.
        int exponent = (int)Math.Floor(Math.Log10(whole));
        double lead = whole / Pow10(exponent - 17);
        AppendDigits(sb, (ulong)lead, padAmount > exponent - 17 ? padAmount - (uint)(exponent - 17) : 0, padChar, 10);
        sb.Append('0', exponent - 17);
    }

    private static double Pow10(int exponent)
    {
        double p = 1;
        for (int i = 0; i < exponent; i++)
        {
            p *= 10;
        }
        return p;
    }

    /// <summary>The settings of one placeholder, read from the characters between "{" and "}".</summary>
    private readonly struct Placeholder
    {
        private Placeholder(int argument, uint pad, uint baseValue, uint decimals, int optionalDecimals)
        {
            Argument = argument;
            Pad = pad;
            Base = baseValue;
            Decimals = decimals;
            OptionalDecimals = optionalDecimals;
        }

        /// <summary>0 to 3, or -1 for an argument character that selects none.</summary>
        public int Argument { get; }

        public uint Pad { get; }

        public uint Base { get; }

        public uint Decimals { get; }

        /// <summary>The "#" after ".": decimals shown only while the value has a digit 1 to 9 there.</summary>
        public int OptionalDecimals { get; }

        public static Placeholder Parse(string format, int start, int end)
        {
            int argument = start < end && format[start] >= '0' && format[start] <= '3' ? format[start] - '0' : -1;
            int at = start + 1;
            uint pad = 0;
            uint baseValue = 10;
            uint decimals = ms_default_decimal_places;
            int optional = 0;
            if (at < end && format[at] == ':')
            {
                at++;
                while (at < end && format[at] == '0')
                {
                    pad++;
                    at++;
                }
                while (at < end && format[at] == '#')
                {
                    at++;
                }
                if (at < end && format[at] == 'X')
                {
                    baseValue = 16;
                    at++;
                    if (at < end && format[at] >= '0' && format[at] <= '9')
                    {
                        pad = (uint)(format[at] - '0');
                    }
                }
                else if (at < end && format[at] == '.')
                {
                    at++;
                    decimals = 0;
                    while (at < end && format[at] == '0')
                    {
                        decimals++;
                        at++;
                    }
                    while (at < end && format[at] == '#')
                    {
                        optional++;
                        at++;
                    }
                }
            }
            return new Placeholder(argument, pad, baseValue, decimals, optional);
        }

        public uint DecimalsFor(float value)
        {
            uint places = Decimals;
            if (OptionalDecimals == 0)
            {
                return places;
            }
            double magnitude = Math.Abs((double)value);
            for (int k = 0; k < OptionalDecimals && places < MaxComputedDecimals; k++)
            {
                double shifted = Math.Floor(magnitude * Pow10((int)places + 1));
                if (shifted % 10 == 0)
                {
                    break;
                }
                places++;
            }
            return places;
        }
    }
}
