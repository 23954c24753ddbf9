using System.Globalization;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

public sealed class UIConfigurationTests
{
    [Theory]
    [InlineData(2, 5, 3, 0, 0, "2d 5h ")]
    [InlineData(2, 0, 40, 0, 0, "2d ")]
    [InlineData(1, 0, 0, 0, 0, "1d ")]
    [InlineData(1, 1, 59, 59, 0, "1d 1h ")]
    [InlineData(0, 5, 0, 20, 0, "5h ")]
    [InlineData(0, 5, 3, 20, 0, "5h 03min ")]
    [InlineData(0, 0, 3, 20, 0, "03min 20s ")]
    [InlineData(0, 0, 3, 0, 0, "03min ")]
    [InlineData(0, 0, 0, 20, 0, "20s ")]
    [InlineData(0, 0, 0, 1, 0, "01s ")]
    [InlineData(0, 0, 0, 0, 400, "00s ")]
    [InlineData(0, 0, 0, 0, 0, "00s ")]
    [InlineData(0, 0, 0, 0, -1, "-")]
    public void Time_spans_read_as_the_countdowns_show_them(int days, int hours, int minutes, int seconds, int ms, string expected)
    {
        var span = new TimeSpan(days, hours, minutes, seconds, ms);
        Assert.Equal(expected, UIConfiguration.GetFormatedTimeSpan(span));
    }

    [Fact]
    public void Each_time_span_call_returns_its_own_string()
    {
        var first = UIConfiguration.GetFormatedTimeSpan(TimeSpan.FromSeconds(20));
        var second = UIConfiguration.GetFormatedTimeSpan(TimeSpan.FromMinutes(3));
        Assert.Equal("20s ", first);
        Assert.Equal("03min ", second);
    }

    public static TheoryData<string, Func<string>, string> Formats() => new()
    {
        { "en-US", () => UIConfiguration.FormatQuantity(1234), "<size=80%>x</size>1,234" },
        { "de-DE", () => UIConfiguration.FormatQuantity(1234), "<size=80%>x</size>1.234" },
        { "en-US", () => UIConfiguration.FormatCardQuantity(1234, 2), "<size=80%>x</size>1234 <sprite=2>" },
        { "en-US", () => UIConfiguration.FormatResource(1234, 0), "<sprite=7> 1,234" },
        { "en-US", () => UIConfiguration.FormatResource(5, 1), "<sprite=5> 5" },
        { "de-DE", () => UIConfiguration.FormatResource(1234, 2), "<sprite=6> 1.234" },
        { "en-US", () => UIConfiguration.FormatResource(1234, 3), "1,234 Medals" },
        { "en-US", () => UIConfiguration.FormatResource(7, 4), "7 Stars" },
        { "en-US", () => UIConfiguration.FormatResource(1234, 5), "1,234" },
        { "en-US", () => UIConfiguration.FormatResource(1234, -1), "1,234" },
        { "en-US", () => UIConfiguration.FormatResourceById(10, 50), "<sprite=7> 10" },
        { "en-US", () => UIConfiguration.FormatResourceById(10, 51), "<sprite=5> 10" },
        { "en-US", () => UIConfiguration.FormatResourceById(10, 112), "<sprite=6> 10" },
        { "en-US", () => UIConfiguration.FormatResourceById(10, 113), "10 Medals" },
        { "en-US", () => UIConfiguration.FormatResourceById(10, 366), "10 Stars" },
        { "en-US", () => UIConfiguration.FormatResourceById(1234, 406), "1,234" },
        { "en-US", () => UIConfiguration.FormatCost(1500, UIConfiguration.Currency.Gold), "1,500 <sprite=5>" },
        { "de-DE", () => UIConfiguration.FormatCost(1500, UIConfiguration.Currency.Gems), "1.500 <sprite=6>" },
        { "en-US", () => UIConfiguration.FormatCost(499, UIConfiguration.Currency.Premium), "4.99" },
        { "de-DE", () => UIConfiguration.FormatCost(499, UIConfiguration.Currency.Premium), "4,99" },
        { "en-US", () => UIConfiguration.FormatCost(1500, UIConfiguration.Currency.unknown), "1,500" },
        { "en-US", () => UIConfiguration.FormatCost(new UIConfiguration.ShopPrice(20, UIConfiguration.Currency.Gems)), "20 <sprite=6>" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Numbers_read_in_the_current_culture_with_their_sprite_on_the_right_side(string culture, Func<string> format, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = Culture(culture);
        try
        {
            Assert.Equal(expected, format());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // The test machine runs without culture data, so the two cultures are made by hand with their separators.
    private static CultureInfo Culture(string name)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        bool german = name == "de-DE";
        culture.NumberFormat.NumberGroupSeparator = german ? "." : ",";
        culture.NumberFormat.NumberDecimalSeparator = german ? "," : ".";
        return culture;
    }

    [Fact]
    public void Allies_share_the_local_players_colour_and_times_count_from_1970()
    {
        Assert.Equal(UIConfiguration.HumanColor, UIConfiguration.AllyColor);
        Assert.NotEqual(UIConfiguration.HumanColor, UIConfiguration.EnemyColor);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), UIConfiguration.Epoch);
        Assert.Equal(DateTimeKind.Utc, UIConfiguration.Epoch.Kind);
    }
}
