using System.Globalization;
using Engine.Diagnostics;
using Engine.Net;
using Engine.Storage;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Loading;

namespace Halvern.UI.Presenter;

/// <summary>The battle page's news badge and button.</summary>
public sealed partial class BattlePresenter
{
    public const string NewsPath = "/newsfeed.html";
    public const string NewsStampPreference = "NEWSFEED_TIMESTAMP";
    public const string NewsStampMarker = "main_style.css?";
    private const int NewsStampDigits = 10;
    private static readonly TimeSpan NewsCheckInterval = TimeSpan.FromHours(12);

    // Process-wide, so a new lobby within the interval does not fetch again.
    private static DateTime lastNewsFeedCheck = DateTime.MinValue;

    private WebLoadingOperation? newsFeedOperation;

    /// <summary>The news fetch running or last made by this page (tests wait on it).</summary>
    internal WebLoadingOperation? NewsFeedOperation => newsFeedOperation;

    /// <summary>The news page on the game's web host; empty (no fetch, no badge) while no web host is configured.</summary>
    public static string NEWS_URL =>
        DeploymentSettings.Current.WebHost.Length == 0 ? string.Empty : DeploymentSettings.Current.WebHost.TrimEnd('/') + NewsPath;

    /// <summary>Server time of the last fetch of this process (tests reset it).</summary>
    internal static DateTime LastNewsFeedCheck
    {
        get => lastNewsFeedCheck;
        set => lastNewsFeedCheck = value;
    }

    /// <summary>The stamp a news page carries after its marker, or null when it has none that reads as a number.</summary>
    public static ulong? ReadNewsStamp(string page)
    {
        var at = page.IndexOf(NewsStampMarker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var start = at + NewsStampMarker.Length;
        if (page.Length - start < NewsStampDigits)
        {
            return null;
        }
        return ulong.TryParse(page.AsSpan(start, NewsStampDigits), NumberStyles.None, CultureInfo.InvariantCulture, out var stamp) ? stamp : null;
    }

    /// <summary>Whether the news page is fetched again: more than twelve hours after the last fetch.</summary>
    public static bool IsNewsCheckDue(DateTime now, DateTime last) => now - last > NewsCheckInterval;

    private void CheckNewsFeed()
    {
        var url = NEWS_URL;
        if (url.Length == 0)
        {
            return;
        }
        var now = PluginManager.ServerTime;
        if (!IsNewsCheckDue(now, lastNewsFeedCheck))
        {
            return;
        }
        lastNewsFeedCheck = now;
        DisposeNews();
        var operation = new WebLoadingOperation(url);
        newsFeedOperation = operation;
        operation.Run(() => OnNewsFeed(operation));
    }

    // The page is set up before the lobby presents it, and the answer can come first: it only needs the view, so it
    // is not dropped for a page not yet presented (a disposed page has let go of its fetch).
    private void OnNewsFeed(WebLoadingOperation operation)
    {
        if (!ReferenceEquals(operation, newsFeedOperation) || view is null)
        {
            return;
        }
        if (operation.IsFaulted)
        {
            Log.Warning($"battle page: the news page {operation.url} did not load ({operation.Error}); no news shown");
            return;
        }
        OnNewsFeed(operation.Result);
    }

    private void OnNewsFeed(string text)
    {
        if (text.Length == 0)
        {
            Log.Warning("battle page: the news page is empty; no news shown");
            return;
        }
        if (ReadNewsStamp(text) is not { } page)
        {
            Log.Warning($"battle page: the news page carries no {NewsStampDigits}-digit stamp after \"{NewsStampMarker}\"; no news shown");
            return;
        }
        if (!ulong.TryParse(PlayerPrefs.GetString(NewsStampPreference, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var seen))
        {
            seen = 0;
        }
        view!.HasNews = seen < page;
        Log.Info($"battle page: the news page is stamped {page}, the player saw {seen}");
    }

    private void News()
    {
        if (!IsPresenting)
        {
            return;
        }
        var seconds = Math.Max(0, Math.Floor((PluginManager.ServerTime - UIConfiguration.Epoch).TotalSeconds));
        PlayerPrefs.SetString(NewsStampPreference, ((ulong)seconds).ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        view!.HasNews = false;
        OpenNews(NEWS_URL);
    }

    /// <summary>The news web view of this page (tests read it).</summary>
    internal WebViewPresenter NewsPresenter => newsPresenter;

    private void OpenNews(string url)
    {
        if (url.Length == 0)
        {
            Log.Info("battle page: no news page is configured");
            return;
        }
        newsPresenter.Present();
    }

    private void DisposeNews()
    {
        var operation = newsFeedOperation;
        newsFeedOperation = null;
        operation?.DisposeOperation();
    }

    /// <summary>One GET of a text, stepped once a frame by the routine host; a failure ends it with its error.</summary>
    public sealed class WebLoadingOperation : LoadingOperation<string>
    {
        public readonly string url;
        private HttpRequest? request;

        public WebLoadingOperation(string url) => this.url = url ?? throw new ArgumentNullException(nameof(url));

        public override float Progress => request?.Progress ?? 0f;

        public override string Result => request?.Succeeded == true ? request.Text ?? string.Empty : string.Empty;

        public override string Error => request is null ? string.Empty : request.Error ?? string.Empty;

        public override bool IsFaulted => Error.Length != 0;

        protected override void Update()
        {
            if (request is null)
            {
                request = HttpService.Current.GetText(url);
                return;
            }
            if (request.IsDone)
            {
                Done = true;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                request?.Dispose();
                request = null;
            }
            base.Dispose(disposing);
        }
    }
}
