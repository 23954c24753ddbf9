/*
 * Turns the text assets of one language's archive into a localizer, parsing them away from the
 * thread that steps the operation. Create returns an operation whose constructor requests the
 * archive load; its Update steps that load to its end, starts one parsing job and polls it on
 * later steps. The load's progress, fault and cancellation show through the operation, and a
 * failed parse adds a fault of its own.
 */
using System.Xml.Linq;
using Engine.Assets;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Kestrune.Localisation;

/// <summary>Loads a language's tables from the archive at the base path plus the language name in lower case ("localisation/english").</summary>
public sealed class XmlLocalizerFactory : ILocalizerFactory
{
    private readonly IAssetLoader loader;
    private readonly string path;

    public XmlLocalizerFactory(IAssetLoader loader, string path)
    {
        this.loader = loader ?? throw new ArgumentNullException(nameof(loader));
        this.path = path ?? throw new ArgumentNullException(nameof(path));
    }

    /// <summary>
    /// The name is appended without a separator, so the base path must end with its own:
    /// "localisation/" and English give "localisation/english". Invariant lower-casing keeps the
    /// "I" of Italian a plain "i" under a Turkish culture.
    /// </summary>
    public ILoadingOperation<ILocalizer?> Create(SystemLanguage language) =>
        new XmlLocalizerCreateOperation(loader, path + language.ToString().ToLowerInvariant());

    /// <summary>
    /// Loads every asset of the language's archive and builds a localizer over its text assets, in archive order. The
    /// documents are parsed on a worker; a malformed one faults the operation with its name and line.
    /// </summary>
    public sealed class XmlLocalizerCreateOperation : LoadingOperation<ILocalizer?>
    {
        private readonly ILoadingOperation<object[]?> loadingOperation;
        private readonly string archivePath;
        private BackgroundJob<XmlLocalizer>? parsing;
        private ILocalizer? localizer;
        private string parseError = "";

        public XmlLocalizerCreateOperation(IAssetLoader loader, string archivePath)
        {
            this.archivePath = archivePath;
            loadingOperation = loader.LoadAllAssetAsync(archivePath, 1f);
        }

        public override float Progress => loadingOperation.Progress;

        public override bool IsFaulted => parseError.Length != 0 || loadingOperation.IsFaulted;

        public override string Error => parseError.Length != 0 ? parseError : loadingOperation.Error;

        public override bool IsCancelled => base.IsCancelled || loadingOperation.IsCancelled;

        public override ILocalizer? Result => localizer;

        public override ILoadingOperation[] GetDependantOperations() => [loadingOperation];

        protected override void Update()
        {
            if (loadingOperation.MoveNext())
            {
                return;
            }
            // A cancelled or faulted load skips parsing and finishes at once, leaving the
            // localizer null.
            if (!loadingOperation.IsCancelled && !loadingOperation.IsFaulted)
            {
                if (parsing is null)
                {
                    // Names and texts are taken out of the assets here, so the worker handles only
                    // strings. A null result counts as no assets and gives a localizer without
                    // tables, which answers ids.
                    var texts = (loadingOperation.Result ?? []).OfType<TextAsset>().Select(t => (t.Name, t.Text)).ToArray();
                    parsing = BackgroundJob<XmlLocalizer>.Start(() => Build(texts));
                    return;
                }
                if (!parsing.IsDone)
                {
                    return;
                }
                if (parsing.Failure is { } failure)
                {
                    parseError = failure.Message;
                }
                localizer = parsing.Value;
            }
            Done = true;
        }

        protected override void OnDisposing() => loadingOperation.DisposeOperation();

        private XmlLocalizer Build((string Name, string Text)[] texts)
        {
            var documents = new XDocument[texts.Length];
            for (var i = 0; i < texts.Length; i++)
            {
                // One malformed document throws and so fails the whole language. Archive order is
                // kept because XmlLocalizer lets the first table of a name win.
                documents[i] = LocalisationXml.Parse(texts[i].Text, $"archive '{archivePath}', asset '{texts[i].Name}'");
            }
            return new XmlLocalizer(documents);
        }
    }
}
