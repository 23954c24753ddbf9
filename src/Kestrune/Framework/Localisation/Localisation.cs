using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Text;
using Kestrune.Debugging;
using Kestrune.Loading;

namespace Kestrune.Localisation;

/// <summary>
/// The process-wide text look-up: the current language, its localizer and the language-change event. Until a language
/// has loaded, every look-up answers the id itself. A failed load leaves the previous localizer in place and may be
/// asked for again, the first language included; when several loads overlap, only the one asked for last installs.
/// Main thread only; each engine host has its own (<see cref="LocalisationState"/>), so a fresh host starts with none.
/// </summary>
public static class Localisation
{
    /// <summary>Raised after a newly loaded language has been installed.</summary>
    public static event Action? OnLanguageChange { add => State.onLanguageChange += value; remove => State.onLanguageChange -= value; }

    /// <summary>The language asked for (set at once by <see cref="Init"/>, and by a successful change).</summary>
    public static SystemLanguage currentLanguage => State.currentLanguage;

    /// <summary>The installed localizer, or null before the first successful load.</summary>
    public static ILocalizer? Localizer => State.localizer;

    /// <summary>The language whose tables are installed, or null.</summary>
    public static SystemLanguage? LoadedLanguage => State.loadedLanguage;

    /// <summary>The current game's.</summary>
    public static LocalisationState State => HostState<LocalisationState>.Current;

    /// <summary>Makes <paramref name="defaultLanguage"/> current and answers the (unstarted) load of its tables.</summary>
    public static ILoadingOperation Init(SystemLanguage defaultLanguage, ILocalizerFactory factory)
    {
        State.localizerFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        State.currentLanguage = defaultLanguage;
        return LoadLanguage(defaultLanguage);
    }

    /// <summary>
    /// The (unstarted) load of another language, or null when <paramref name="language"/> is current and is either
    /// installed or loading. A current language whose load failed is loaded again.
    /// </summary>
    public static ILoadingOperation? ChangeLanguage(SystemLanguage language)
    {
        var state = State;
        if (language == state.currentLanguage && (state.loadedLanguage == language || state.loadingLanguage == language))
        {
            if (state.loadingLanguage is { } other && other != language)
            {
                // A load of another language is still running: the current one stays, so that load must not install.
                state.generation++;
                state.loadingLanguage = null;
            }
            return null;
        }
        return LoadLanguage(language);
    }

    public static string GetLocaleText(string table, string id, string type) => State.localizer?.GetLocaleText(table, id, type) ?? id;

    public static string GetLocaleEnum(object? obj) => State.localizer?.GetLocaleEnum(obj) ?? obj?.ToString() ?? "null";

    public static string GetLocaleEnumId(object? obj) => State.localizer?.GetLocaleEnumId(obj) ?? obj?.ToString() ?? "null";

    private static ILoadingOperation LoadLanguage(SystemLanguage language)
    {
        // The load installs into the game that asked for it, never into a later host's.
        var state = State;
        var host = EngineHost.Current;
        var factory = state.localizerFactory ?? throw new InvalidOperationException("Localisation.Init must run before a language can load");
        var op = factory.Create(language);
        var mine = ++state.generation;
        state.loadingLanguage = language;
        op.Then(created =>
        {
            if (mine != state.generation)
            {
                return;
            }
            state.loadingLanguage = null;
            if (created is null)
            {
                return;
            }
            state.localizer = created;
            state.loadedLanguage = language;
            state.currentLanguage = language;
            DisplayNumbers.Use(host, LanguageNumbers.Of(language));
            RaiseLanguageChange(state);
        }, failure =>
        {
            if (mine == state.generation)
            {
                state.loadingLanguage = null;
            }
            DebugLogger.LogException(new OperationFailedException($"Localisation: the tables of {language} did not load: {failure.Message}", failure));
        });
        return op;
    }

    private static void RaiseLanguageChange(LocalisationState state)
    {
        var handlers = state.onLanguageChange;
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
