/*
 * Checks that LanguageNumbers.Of yields a format provider with the separators of the given
 * language. French groups with a narrow no-break space, written as an escape because it can't be
 * told from a plain space on screen, and Unknown gives the same result as English.
 */
using Kestrune.Localisation;

namespace Kestrune.Tests.Localisation;

public sealed class LanguageNumbersTests
{
    [Theory]
    [InlineData(SystemLanguage.English, 6180, "N0", "6,180")]
    [InlineData(SystemLanguage.German, 6180, "N0", "6.180")]
    [InlineData(SystemLanguage.German, -1234567, "N0", "-1.234.567")]
    [InlineData(SystemLanguage.German, 999, "N0", "999")]
    [InlineData(SystemLanguage.German, 1234.5, "N1", "1.234,5")]
    [InlineData(SystemLanguage.English, 1234.5, "N1", "1,234.5")]
    [InlineData(SystemLanguage.French, 6180, "N0", "6\u202F180")]
    [InlineData(SystemLanguage.Japanese, 6180, "N0", "6,180")]
    [InlineData(SystemLanguage.Unknown, 6180, "N0", "6,180")]
    public void Each_language_groups_and_marks_decimals_its_own_way(SystemLanguage language, double value, string format, string expected) =>
        Assert.Equal(expected, value.ToString(format, LanguageNumbers.Of(language)));
}
