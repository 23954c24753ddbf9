/*
 * Supplies the tests with real texts by loading one XML file per language, named after the
 * language in lower case, such as german.xml. The file is read during Create, so the returned
 * operation is already complete.
 */
using System.Xml.Linq;
using Kestrune.Loading;
using Kestrune.Localisation;

namespace Halvern.Tests.Windows;

/// <summary>The shipped localisation tables of a language, read from the repository's content folder.</summary>
public sealed class TestTexts : ILocalizerFactory
{
    public static string ContentFolder
    {
        get
        {
            // Climbs from the test binaries to the nearest ancestor holding content/localisation,
            // and throws once the root is passed without finding it.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "localisation")))
            {
                dir = dir.Parent;
            }
            return dir is null ? throw new DirectoryNotFoundException("no content/localisation above the test folder") : Path.Combine(dir.FullName, "content");
        }
    }

    public ILoadingOperation<ILocalizer?> Create(SystemLanguage language) =>
        new InstantOperation<ILocalizer?>(new XmlLocalizer([XDocument.Load(Path.Combine(ContentFolder, "localisation", language.ToString().ToLowerInvariant() + ".xml"))]));
}
