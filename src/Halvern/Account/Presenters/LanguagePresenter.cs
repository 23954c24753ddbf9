using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The language list: the chosen language is stored and its tables are loaded (nothing when already loaded).</summary>
public sealed class LanguagePresenter : Presenter<PopupLanguage>
{
    private readonly PlayerPrefsManager prefsManager;
    private readonly Action<SystemLanguage> onSelected;

    // The stored settings number languages as the device does; the localisation names them.
    private static readonly (int Number, SystemLanguage Language)[] Numbers =
    [
        (10, SystemLanguage.English), (15, SystemLanguage.German), (14, SystemLanguage.French), (34, SystemLanguage.Spanish),
        (30, SystemLanguage.Russian), (21, SystemLanguage.Italian), (28, SystemLanguage.Portuguese), (37, SystemLanguage.Turkish),
    ];

    public LanguagePresenter(IViewManager viewManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        onSelected = OnLanguageSelected;
    }

    /// <summary>
    /// Whether the build ships tables for a language: only those are offered, so a choice never ends in a failed load.
    /// Without an archive manifest (built-in tables) every supported language counts.
    /// </summary>
    public static bool HasTables(SystemLanguage language) =>
        (PluginManager.instance?.gameInitialization as GameInitialization)?.Bundles?.manifest is not { } manifest
        || manifest.Contains("localisation/" + language.ToString().ToLowerInvariant());

    /// <summary>The language a stored number names; English for a number of no supported language.</summary>
    public static SystemLanguage ToLanguage(int number)
    {
        foreach (var (n, language) in Numbers)
        {
            if (n == number)
            {
                return language;
            }
        }
        return SystemLanguage.English;
    }

    /// <summary>The stored number of <paramref name="language"/>.</summary>
    public static int ToNumber(SystemLanguage language)
    {
        foreach (var (n, l) in Numbers)
        {
            if (l == language)
            {
                return n;
            }
        }
        return PlayerPrefsManager.English;
    }

    protected override void Setup()
    {
        view!.SupportedLanguages = PlayerPrefsManager.SupportedLanguages.Select(ToLanguage).Where(HasTables).ToArray();
        view.onLanguageSelected += onSelected;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onLanguageSelected -= onSelected;
        }
    }

    private void OnLanguageSelected(SystemLanguage language)
    {
        if (!IsPresenting)
        {
            return;
        }
        prefsManager.Language = ToNumber(language);
        Localisation.ChangeLanguage(language)?.Run();
    }
}
