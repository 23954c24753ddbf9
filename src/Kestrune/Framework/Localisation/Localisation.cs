using Engine.Diagnostics;
using Kestrune.Debugging;
using Kestrune.Loading;

namespace Kestrune.Localisation;

/// <summary>
/// The process-wide text look-up: the current language, its localizer and the language-change event. Until a language
/// has loaded, every look-up answers the id itself. A failed load leaves the previous localizer in place and may be
/// asked for again, the first language included; when several loads overlap, only the one asked for last installs.
/// Main thread only; <see cref="Reset"/> clears everything for a fresh host.
/// </summary>
public static class Localisation
{
    private static ILocalizer? localizer;
    private static ILocalizerFactory? localizerFactory;
    private static SystemLanguage? loadedLanguage;
    private static SystemLanguage? loadingLanguage;
    private static int generation;

    /// <summary>Raised after a newly loaded language has been installed.</summary>
    public static event Action? OnLanguageChange;

    /// <summary>The language asked for (set at once by <see cref="Init"/>, and by a successful change).</summary>
    public static SystemLanguage currentLanguage { get; private set; } = SystemLanguage.English;

    /// <summary>The installed localizer, or null before the first successful load.</summary>
    public static ILocalizer? Localizer => localizer;

    /// <summary>The language whose tables are installed, or null.</summary>
    public static SystemLanguage? LoadedLanguage => loadedLanguage;

    /// <summary>Makes <paramref name="defaultLanguage"/> current and answers the (unstarted) load of its tables.</summary>
    public static ILoadingOperation Init(SystemLanguage defaultLanguage, ILocalizerFactory factory)
    {
        localizerFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        currentLanguage = defaultLanguage;
        return LoadLanguage(defaultLanguage);
    }

    /// <summary>
    /// The (unstarted) load of another language, or null when <paramref name="language"/> is current and is either
    /// installed or loading. A current language whose load failed is loaded again.
    /// </summary>
    public static ILoadingOperation? ChangeLanguage(SystemLanguage language)
    {
        if (language == currentLanguage && (loadedLanguage == language || loadingLanguage == language))
        {
            if (loadingLanguage is { } other && other != language)
            {
                // A load of another language is still running: the current one stays, so that load must not install.
                generation++;
                loadingLanguage = null;
            }
            return null;
        }
        return LoadLanguage(language);
    }

    public static string GetLocaleText(string table, string id, string type) => localizer?.GetLocaleText(table, id, type) ?? id;

    public static string GetLocaleEnum(object? obj) => localizer?.GetLocaleEnum(obj) ?? obj?.ToString() ?? "null";

    public static string GetLocaleEnumId(object? obj) => localizer?.GetLocaleEnumId(obj) ?? obj?.ToString() ?? "null";

    /// <summary>Forgets the localizer, the factory, the languages and every subscriber.</summary>
    public static void Reset()
    {
        localizer = null;
        localizerFactory = null;
        loadedLanguage = null;
        loadingLanguage = null;
        currentLanguage = SystemLanguage.English;
        generation++;
        OnLanguageChange = null;
    }

    private static ILoadingOperation LoadLanguage(SystemLanguage language)
    {
        var factory = localizerFactory ?? throw new InvalidOperationException("Localisation.Init must run before a language can load");
        var op = factory.Create(language);
        var mine = ++generation;
        loadingLanguage = language;
        op.Then(created =>
        {
            if (mine != generation)
            {
                return;
            }
            loadingLanguage = null;
            if (created is null)
            {
                return;
            }
            localizer = created;
            loadedLanguage = language;
            currentLanguage = language;
            RaiseLanguageChange();
        }, failure =>
        {
            if (mine == generation)
            {
                loadingLanguage = null;
            }
            DebugLogger.LogException(new OperationFailedException($"Localisation: the tables of {language} did not load: {failure.Message}", failure));
        });
        return op;
    }

    private static void RaiseLanguageChange()
    {
        var handlers = OnLanguageChange;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Localisation: a language-change handler threw");
            }
        }
    }
}
