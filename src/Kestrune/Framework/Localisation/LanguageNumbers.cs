using System.Globalization;
using Engine.Text;

namespace Kestrune.Localisation;

/// <summary>The separators each language writes numbers with: "6,180.5" in English, "6.180,5" in German.</summary>
public static class LanguageNumbers
{
    private static readonly NumberFormatInfo Points = DisplayNumbers.Separators(".", ",");

    // A narrow no-break space between groups keeps a number on one line.
    private static readonly NumberFormatInfo Spaces = DisplayNumbers.Separators("\u202F", ",");

    /// <summary>The format of <paramref name="language"/>; English's for a language without its own.</summary>
    public static NumberFormatInfo Of(SystemLanguage language) => language switch
    {
        SystemLanguage.German or SystemLanguage.Danish or SystemLanguage.Dutch or SystemLanguage.Greek or SystemLanguage.Italian
            or SystemLanguage.Portuguese or SystemLanguage.Romanian or SystemLanguage.Spanish or SystemLanguage.Turkish => Points,
        SystemLanguage.Czech or SystemLanguage.Finnish or SystemLanguage.French or SystemLanguage.Hungarian or SystemLanguage.Norwegian
            or SystemLanguage.Polish or SystemLanguage.Russian or SystemLanguage.Swedish or SystemLanguage.Ukrainian => Spaces,
        _ => DisplayNumbers.English,
    };
}
