namespace Kestrune.Localisation;

/// <summary>
/// One game's texts, behind <see cref="Localisation"/>: the installed localizer and its factory, the languages current,
/// installed and loading, the count that lets only the load asked for last install, and the change listeners.
/// </summary>
public sealed class LocalisationState
{
    internal ILocalizer? localizer;
    internal ILocalizerFactory? localizerFactory;
    internal SystemLanguage? loadedLanguage;
    internal SystemLanguage? loadingLanguage;
    internal SystemLanguage currentLanguage = SystemLanguage.English;
    internal int generation;
    internal Action? onLanguageChange;
}
