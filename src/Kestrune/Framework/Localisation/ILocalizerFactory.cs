using Kestrune.Loading;

namespace Kestrune.Localisation;

/// <summary>Makes the localizer of a language; the operation is handed back unstarted.</summary>
public interface ILocalizerFactory
{
    ILoadingOperation<ILocalizer?> Create(SystemLanguage language);
}
