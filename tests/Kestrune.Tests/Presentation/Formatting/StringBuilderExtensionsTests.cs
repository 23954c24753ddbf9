/*
 * Pins the text that ConcatFormat and Concat append to a StringBuilder: placeholder parsing, digit
 * padding, rounding and number bases. The FormatCases rows feed one theory that unboxes the value
 * before the call, while two smaller theories call Concat directly with uint and float values. The
 * last test checks memory instead of text, clearing and refilling one builder in each round.
 */
using System.Text;
using StringLeakTest;

namespace Kestrune.Tests.Presentation.Formatting;

public sealed class StringBuilderExtensionsTests
{
    /// <summary>
    /// Each row is format, argument, expected text. An index with no argument behind it does not
    /// throw: with a numeric format it prints as zero ("{1:00}" gives "00"), without one it prints
    /// nothing.
    /// </summary>
    public static TheoryData<string, object, string> FormatCases => new()
    {
        // Worked examples.
        { "{0:0.}", 11.5f, "12" },
        { "{0:0.}", -11.5f, "-12" },
        { "+{0:0.}", 7f, "+7" },
        { "{0:00}", 5, "05" },
        { "{0:00}", 123, "123" },
        { "{0:0.#}", 2.5f, "2.5" },
        { "{0:0.#}", 2.0f, "2" },
        { "{0:0.##}s", 1.25f, "1.25s" },
        { "{0:0.##}s", 1.05f, "1s" },
        { "{0:X4}", 255, "00FF" },
        { "{0}", 1.5f, "1.50000" },
        // Edge cases.
        { "{0:00}", 0, "00" },
        { "{0:00}", -5, "-05" },
        { "{0:0.#}", 2.96f, "3.0" },
        { "{0:0.00}", 2.05f, "2.05" },
        { "{0:0.#}", -0.5f, "-0.5" },
        { "{1:00}", 7, "00" },
        { "{5}", 7, "" },
        { "a}b", 1, "a}b" },
        // Only "{{" is an escape: a closing brace after a placeholder is copied as it stands.
        { "{{{0}}}", 3, "{3}}" },
        { "{0:X}", 3054u, "BEE" },
        { "{0}", int.MinValue, "-2147483648" },
        { "{0}d {0:00}", "x", "xd x" },
        { "{0:0.000}", 0.0005f, "0.001" },
        // A placeholder that never closes leaves the rest as it stands instead of failing.
        { "time {0:00", 5, "time {0:00" },
        { "{0} and {1", 5, "5 and {1" },
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void Formats_as_the_placeholder_says(string format, object value, string expected)
    {
        // The leading "<" proves that the call appends to what the builder already holds.
        var sb = new StringBuilder("<");
        // The rows carry boxed values, so the switch restores the static type and the call binds
        // for int, uint, float or string instead of object.
        switch (value)
        {
            case int i: sb.ConcatFormat(format, i); break;
            case uint u: sb.ConcatFormat(format, u); break;
            case float f: sb.ConcatFormat(format, f); break;
            case string s: sb.ConcatFormat(format, s); break;
            default: throw new ArgumentException("unsupported", nameof(value));
        }
        Assert.Equal("<" + expected, sb.ToString());
    }

    /// <summary>
    /// The pad is a minimum digit count, not a fixed width: 5 in base 2 is 101, and pad 4 makes it
    /// 0101. Zero still prints one digit when the pad is 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 10u, "0")]
    [InlineData(42u, 5u, 10u, "00042")]
    [InlineData(5u, 4u, 2u, "0101")]
    [InlineData(uint.MaxValue, 0u, 16u, "FFFFFFFF")]
    public void Integers_pad_to_the_digit_count_in_their_base(uint value, uint pad, uint baseValue, string expected) =>
        Assert.Equal(expected, new StringBuilder().Concat(value, pad, '0', baseValue).ToString());

    /// <summary>
    /// The pad counts only digits before the point, so 1.5 with pad 3 gives 001.5. A negative value
    /// that rounds to zero loses its sign: -0.49 gives 0, but -0.5 gives -1.
    /// </summary>
    [Theory]
    [InlineData(-3.14159f, 2u, 0u, "-3.14")]
    [InlineData(0.5f, 0u, 3u, "001")]
    [InlineData(-0.5f, 0u, 0u, "-1")]
    [InlineData(-0.49f, 0u, 0u, "0")]
    [InlineData(-0.2f, 0u, 2u, "00")]
    [InlineData(9.999f, 2u, 0u, "10.00")]
    [InlineData(1.5f, 1u, 3u, "001.5")]
    public void Floats_round_halves_away_from_zero(float value, uint places, uint pad, string expected) =>
        Assert.Equal(expected, new StringBuilder().Concat(value, places, pad).ToString());

    [Fact]
    public void Several_arguments_fill_their_placeholders_in_any_order()
    {
        var sb = new StringBuilder();
        // The second format has no separators, so its result is "4", "3.00000", "2" and "1" run
        // together.
        sb.ConcatFormat("{0:00}:{1:00}", 2, 7).Append(' ').ConcatFormat("{3}{2}{1}{0}", 1, 2u, 3f, "4");
        Assert.Equal("02:07 43.0000021", sb.ToString());
    }

    [Fact]
    public void An_argument_of_another_type_is_refused_with_its_name()
    {
        // A double compiles here, so the refusal can only come at run time.
        var e = Assert.Throws<ArgumentException>(() => new StringBuilder().ConcatFormat("{0}", 1.5d));
        Assert.Contains("Double", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clock_a_counter_and_a_signed_float_format_into_a_reused_builder_without_allocating()
    {
        var sb = new StringBuilder(64);
        // The counter changes the digits from round to round; at 125, for example, the clock reads
        // 02:05.
        int tick = 0;
        long bytes = TestSupport.Allocations.LeastPerRound(() =>
        {
            tick++;
            sb.Clear();
            sb.ConcatFormat("{0:00}:{1:00}", tick / 60 % 60, tick % 60);
            sb.ConcatFormat("{0:0.}", (float)tick);
            sb.ConcatFormat("+{0:0.##}", -tick * 0.37f);
        });
        Assert.Equal(0, bytes);
    }
}
