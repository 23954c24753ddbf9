using Engine.Diagnostics;

namespace Halvern.UI.Presenter;

/// <summary>The battle page's news badge and button.</summary>
public sealed partial class BattlePresenter
{
    /// <summary>The news page's address; empty (the default) fetches nothing and shows no badge.</summary>
    public static string NEWS_URL { get; set; } = string.Empty;

    private void CheckNewsFeed()
    {
        if (string.IsNullOrEmpty(NEWS_URL))
        {
            return;
        }
        Log.Info("battle page: the news page is not fetched by this build");
    }

    private void News()
    {
        if (IsPresenting && !string.IsNullOrEmpty(NEWS_URL))
        {
            Log.Info("battle page: news at " + NEWS_URL);
        }
    }

    private static void DisposeNews()
    {
    }
}
