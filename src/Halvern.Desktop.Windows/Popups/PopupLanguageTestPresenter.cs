/*
 * Loads the sample texts, then hands the popup a fixed list of four languages; the list is written
 * out here, so a language added elsewhere does not appear by itself.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupLanguage"/> alone: the shipped languages.</summary>
public sealed class PopupLanguageTestPresenter : FakePresenter<PopupLanguage>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        view.SupportedLanguages = [Kestrune.Localisation.SystemLanguage.English, Kestrune.Localisation.SystemLanguage.German, Kestrune.Localisation.SystemLanguage.French, Kestrune.Localisation.SystemLanguage.Spanish];
    }
}
