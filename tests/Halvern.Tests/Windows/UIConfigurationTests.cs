/*
 * Pins down the strings UIConfiguration produces for time spans, quantities, resources and prices,
 * along with a few fixed colours and the epoch. The time span tests need no setup. The number
 * formats depend on the loaded language, so their test starts a host and loads the texts before it
 * calls the formatter.
 */
using Engine.Hosting;
using Halvern.Windows;
using Kestrune.Localisation;

namespace Halvern.Tests.Windows;

public sealed class UIConfigurationTests
{
    /// <summary>
    /// At most two neighbouring units are shown, starting from the largest that is not zero, and
    /// the rest is cut: 1d 1h 59min 59s reads "1d 1h ". If the second unit is zero it is left out,
    /// not replaced by a smaller one, so 2d 0h 40min is just "2d ". Minutes and seconds have two
    /// digits, and each unit ends with a space. Under a second still reads "00s "; anything
    /// negative is a dash.
    /// </summary>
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
        // Both results are held before either is checked, so a buffer reused between calls would
        // show up as a changed first string.
        var first = UIConfiguration.GetFormatedTimeSpan(TimeSpan.FromSeconds(20));
        var second = UIConfiguration.GetFormatedTimeSpan(TimeSpan.FromMinutes(3));
        Assert.Equal("20s ", first);
        Assert.Equal("03min ", second);
    }

    /// <summary>
    /// Each format is a delegate because the language is loaded only inside the test; a string
    /// built here would be made too early. Resources put the sprite before the number and costs put
    /// it after. Kinds 3 and 4 use a translated word instead, and an unknown kind, id or currency
    /// leaves the bare number. Card quantities are not grouped, and Premium prices are given in
    /// hundredths, so 499 reads 4.99.
    /// </summary>
    public static TheoryData<SystemLanguage, Func<string>, string> Formats() => new()
    {
        { SystemLanguage.English, () => UIConfiguration.FormatQuantity(1234), "<size=80%>x</size>1,234" },
        { SystemLanguage.German, () => UIConfiguration.FormatQuantity(1234), "<size=80%>x</size>1.234" },
        { SystemLanguage.English, () => UIConfiguration.FormatCardQuantity(1234, 2), "<size=80%>x</size>1234 <sprite=2>" },
        { SystemLanguage.English, () => UIConfiguration.FormatResource(1234, 0), "<sprite=7> 1,234" },
        { SystemLanguage.English, () => UIConfiguration.FormatResource(5, 1), "<sprite=5> 5" },
        { SystemLanguage.German, () => UIConfiguration.FormatResource(1234, 2), "<sprite=6> 1.234" },
        { SystemLanguage.English, () => UIConfiguration.FormatResource(1234, 3), "1,234 Medals" },
        { SystemLanguage.English, () => UIConfiguration.FormatResource(7, 4), "7 Stars" },
        { SystemLanguage.German, () => UIConfiguration.FormatResource(1234, 3), "1.234 Medaillen" },
        { SystemLanguage.German, () => UIConfiguration.FormatResource(7, 4), "7 Sterne" },
        { SystemLanguage.English, () => UIConfiguration.FormatResource(1234, 5), "1,234" },
        { SystemLanguage.English, () => UIConfiguration.FormatResource(1234, -1), "1,234" },
        { SystemLanguage.English, () => UIConfiguration.FormatResourceById(10, 50), "<sprite=7> 10" },
        { SystemLanguage.English, () => UIConfiguration.FormatResourceById(10, 51), "<sprite=5> 10" },
        { SystemLanguage.English, () => UIConfiguration.FormatResourceById(10, 112), "<sprite=6> 10" },
        { SystemLanguage.English, () => UIConfiguration.FormatResourceById(10, 113), "10 Medals" },
        { SystemLanguage.English, () => UIConfiguration.FormatResourceById(10, 366), "10 Stars" },
        { SystemLanguage.English, () => UIConfiguration.FormatResourceById(1234, 406), "1,234" },
        { SystemLanguage.English, () => UIConfiguration.FormatCost(1500, UIConfiguration.Currency.Gold), "1,500 <sprite=5>" },
        { SystemLanguage.German, () => UIConfiguration.FormatCost(1500, UIConfiguration.Currency.Gems), "1.500 <sprite=6>" },
        { SystemLanguage.English, () => UIConfiguration.FormatCost(499, UIConfiguration.Currency.Premium), "4.99" },
        { SystemLanguage.German, () => UIConfiguration.FormatCost(499, UIConfiguration.Currency.Premium), "4,99" },
        { SystemLanguage.English, () => UIConfiguration.FormatCost(1500, UIConfiguration.Currency.unknown), "1,500" },
        { SystemLanguage.English, () => UIConfiguration.FormatCost(new UIConfiguration.ShopPrice(20, UIConfiguration.Currency.Gems)), "20 <sprite=6>" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Numbers_read_in_the_games_language_with_their_sprite_on_the_right_side(SystemLanguage language, Func<string> format, string expected)
    {
        using var host = new HeadlessHost();
        // Run completes the loading before format is called; the separators and the words for
        // medals and stars come from the language chosen here.
        Localisation.Init(language, new TestTexts()).Run();
        Assert.Equal(expected, format());
    }

    [Fact]
    public void Allies_share_the_local_players_colour_and_times_count_from_1970()
    {
        Assert.Equal(UIConfiguration.HumanColor, UIConfiguration.AllyColor);
        Assert.NotEqual(UIConfiguration.HumanColor, UIConfiguration.EnemyColor);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), UIConfiguration.Epoch);
        // Checked separately because DateTime equality compares ticks and ignores Kind, so the
        // line above would also pass for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, UIConfiguration.Epoch.Kind);
    }
}
