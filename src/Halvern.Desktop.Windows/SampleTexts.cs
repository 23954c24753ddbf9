using System.Xml.Linq;
using Engine.Storage;
using Kestrune.Loading;
using Kestrune.Localisation;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The shipped localisation tables for windows shown alone, read straight from the content folder, so their labels
/// show texts rather than ids. The game itself loads them from its archive during the intro.
/// </summary>
public sealed class SampleTexts : ILocalizerFactory
{
    /// <summary>Loads the tables of the stored language once; a missing or broken file leaves the ids showing.</summary>
    public static void EnsureLoaded()
    {
        if (Localisation.Localizer is null)
        {
            Localisation.Init(Halvern.Account.IntroLoadingPresenter.StoredLanguage(), new SampleTexts());
        }
    }

    public ILoadingOperation<ILocalizer?> Create(SystemLanguage language)
    {
        var path = Path.Combine(DataFolders.Current.ReadOnlyPath, "localisation", language.ToString().ToLowerInvariant() + ".xml");
        try
        {
            return new InstantOperation<ILocalizer?>(new XmlLocalizer([XDocument.Load(path)]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            Engine.Diagnostics.Log.Warning($"sample texts: {path} could not be read ({e.Message}); the windows show text ids");
            return new InstantOperation<ILocalizer?>(null);
        }
    }
}
