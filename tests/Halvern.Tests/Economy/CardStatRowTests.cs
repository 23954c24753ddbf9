/*
 * Checks the static text and tint rules of a stat row with tables of inputs and expected results.
 * The tests build a bare CardStat or pass a format and a number straight to CardStatWidget, so
 * only the number language needs a host.
 */
using Engine.Hosting;
using Engine.Text;
using Halvern.Economy;
using Halvern.StaticData;
using Kestrune.Localisation;

namespace Halvern.Tests.Economy;

/// <summary>How a stat row writes what the next level changes.</summary>
public sealed class CardStatRowTests
{
    /// <summary>
    /// A plus is added only where the format brings no sign: "{0}" turns 10 into "+10", while
    /// "-{0:0.}%" keeps its own minus for 5. Zero gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("{0}", 10f, "+10")]
    [InlineData("{0:0.#}s", -0.3f, "-0.3s")]
    [InlineData("-{0:0.}%", 5f, "-5%")]
    [InlineData("+{0}", 4f, "+4")]
    [InlineData("{0}", 0f, "")]
    public void The_difference_carries_its_sign_unless_the_format_has_one(string format, float diff, string expected)
    {
        var stat = new CardStat("stat", 1f, null, format, 1f, 0f, null);
        Assert.Equal(expected, CardStatWidget.FormatDifference(stat, diff));
    }

    /// <summary>
    /// An empty format, or one asking for an argument that is not passed such as "{1} units", falls
    /// back to the plain localised number.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "{0}", 3795f, "3,795")]
    [InlineData(SystemLanguage.German, "{0}", 3795f, "3.795")]
    [InlineData(SystemLanguage.German, "", 1234.5f, "1.234,5")]
    [InlineData(SystemLanguage.German, "{0:0.#}", 0.5f, "0,5")]
    [InlineData(SystemLanguage.English, "{0:0.##}s", 1.254f, "1.25s")]
    [InlineData(SystemLanguage.German, "x{0}", 2f, "x2")]
    [InlineData(SystemLanguage.English, "{1} units", 7f, "7")]
    public void A_stat_reads_in_the_games_language_with_its_thousands_grouped(SystemLanguage language, string format, float value, string expected)
    {
        using var host = new HeadlessHost();
        // Must come before Format, which takes no language itself.
        DisplayNumbers.Use(host, LanguageNumbers.Of(language));
        Assert.Equal(expected, CardStatWidget.Format(format, value));
    }

    [Theory]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0f, 2f, true)]
    [InlineData(0f, 0f, false)]
    public void A_row_is_tinted_as_upgradable_exactly_when_its_stat_grows_with_the_level(float multiplier, float absolute, bool upgradable) =>
        Assert.Equal(upgradable, CardStatWidget.IsUpgradable(new CardStat("stat", 1f, null, "{0}", multiplier, absolute, null)));

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Without_a_next_level_no_difference_is_shown(int nextLevel)
    {
        // The stat grows by its 0.1 multiplier, so the empty text can only come from the next
        // level.
        var stat = new CardStat("stat", 100f, null, "{0}", 0.1f, 0f, null);
        Assert.Equal(string.Empty, CardStatWidget.FormatIncrease(stat, 3, nextLevel, 0));
    }
}
