using System.Xml.Linq;
using Engine.Net;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Kestrune.Localisation;

/// <summary>
/// Makes localizers from one downloaded document holding the tables of every language, each <c>table</c> marked with
/// its <c>language</c> attribute (as the language is named: "English"). The document is fetched once, through a polled
/// request (never blocking the frame), parsed on a worker with DTDs prohibited, and kept until <see cref="ClearCache"/>.
/// Only https addresses are fetched, or http on the loopback interface.
/// </summary>
public sealed class HttpLocalisationFactory : ILocalizerFactory
{
    private readonly HttpService? http;
    private Dictionary<string, List<XDocument>>? documents;
    private DownloadOperation? donwloading;

    public HttpLocalisationFactory(string uri, HttpService? http = null)
    {
        this.uri = uri ?? throw new ArgumentNullException(nameof(uri));
        this.http = http;
    }

    /// <summary>The document's address.</summary>
    public string uri { get; }

    /// <summary>True once the documents are held.</summary>
    public bool HasDocuments => documents is not null;

    public ILoadingOperation<ILocalizer?> Create(SystemLanguage language)
    {
        if (documents is not null)
        {
            return new InstantOperation<ILocalizer?>(Build(language));
        }
        if (donwloading is null || donwloading.Done)
        {
            donwloading = new DownloadOperation(this);
        }
        return new LanguageOperation(this, donwloading, language);
    }

    /// <summary>Forgets the documents; the next <see cref="Create"/> downloads again.</summary>
    public void ClearCache()
    {
        documents = null;
        donwloading = null;
    }

    private ILocalizer? Build(SystemLanguage language) =>
        documents!.TryGetValue(language.ToString(), out var list) ? new XmlLocalizer(list) : null;

    /// <summary>Splits the document into one document per language, each holding deep copies of its tables.</summary>
    internal static Dictionary<string, List<XDocument>> Extract(string text, string source)
    {
        var document = LocalisationXml.Parse(text, source);
        var result = new Dictionary<string, List<XDocument>>(StringComparer.Ordinal);
        foreach (var table in document.Descendants("table"))
        {
            var language = (string?)table.Attribute("language") ?? "";
            if (!result.TryGetValue(language, out var list))
            {
                list = new List<XDocument>();
                result[language] = list;
            }
            list.Add(new XDocument(new XElement("localize", new XElement(table))));
        }
        return result;
    }

    private static string? Refusal(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            return $"localisation address '{address}' is not an absolute address";
        }
        if (Engine.Net.SecureAddress.IsAllowed(parsed))
        {
            return null;
        }
        return $"localisation address '{address}' is refused: only https is fetched";
    }

    /// <summary>The one download (and parse) shared by the language operations asked for while it runs.</summary>
    private sealed class DownloadOperation : LoadingOperation<bool>
    {
        private readonly HttpLocalisationFactory owner;
        private HttpRequest? request;
        private BackgroundJob<Dictionary<string, List<XDocument>>>? parsing;
        private string error = "";

        public DownloadOperation(HttpLocalisationFactory owner) => this.owner = owner;

        public override float Progress => request?.Progress ?? 0f;

        public override bool IsFaulted => error.Length != 0;

        public override string Error => error;

        public override bool Result => owner.documents is not null;

        protected override void Update()
        {
            if (request is null)
            {
                if (Refusal(owner.uri) is { } refused)
                {
                    error = refused;
                    Done = true;
                    return;
                }
                request = (owner.http ?? HttpService.Current).GetText(owner.uri);
                return;
            }
            if (!request.IsDone)
            {
                return;
            }
            if (!request.Succeeded)
            {
                error = "localisation download failed: " + request.Error;
                Done = true;
                return;
            }
            if (parsing is null)
            {
                var text = request.Text ?? "";
                parsing = BackgroundJob<Dictionary<string, List<XDocument>>>.Start(() => Extract(text, owner.uri));
                return;
            }
            if (!parsing.IsDone)
            {
                return;
            }
            if (parsing.Failure is { } failure)
            {
                error = failure.Message;
            }
            else if (ReferenceEquals(owner.donwloading, this))
            {
                owner.documents = parsing.Value;
            }
            Done = true;
        }

        protected override void OnDisposing() => request?.Abort();
    }

    /// <summary>Waits on the shared download, then builds the language's localizer (null when it has no tables).</summary>
    private sealed class LanguageOperation(HttpLocalisationFactory owner, DownloadOperation download, SystemLanguage language) : LoadingOperation<ILocalizer?>
    {
        private ILocalizer? localizer;

        public override float Progress => download.Progress;

        public override bool IsFaulted => download.IsFaulted;

        public override string Error => download.Error;

        public override ILocalizer? Result => localizer;

        public override ILoadingOperation[] GetDependantOperations() => [download];

        protected override void Update()
        {
            if (download.MoveNext())
            {
                return;
            }
            if (!download.IsFaulted && owner.documents is not null)
            {
                localizer = owner.Build(language);
            }
            Done = true;
        }
    }
}
