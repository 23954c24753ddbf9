using Halvern.UI.Lobby;
using Services;
using Services.Backend;

namespace Halvern.UI.Presenter;

/// <summary>What the lobby tells the analytics: the top bar's purse buttons, a level-up and each page the player reaches.</summary>
internal sealed class LobbyAnalytics
{
    public void MoreGems() => Log("more_gems");

    public void MoreGold() => Log("more_gold");

    public void LevelUp(uint level) => Log("level_up", AnalyticsParameter.Of("level", (long)level));

    public void PageShown(HorizontalScrollSnap.IPage page) =>
        Log("screen_view", AnalyticsParameter.Of("screen_name", page.GetTransform().gameObject.name), AnalyticsParameter.Of("screen_class", page.GetType().Name));

    // The registry is read at each event: a test's stand-in services may be installed after the lobby is built.
    private static void Log(string name, params AnalyticsParameter[] parameters) => ServiceRegistry.Current.Analytics.LogEvent(name, parameters);
}
