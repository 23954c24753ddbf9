using Halvern.Manager;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>The published drop chances of the chests: a help article of the support desk.</summary>
public static class DropChances
{
    /// <summary>Opens a help article by id.</summary>
    public static Action<string> ShowHelpArticle { get; set; } = Zendesk.ShowHelpArticle;

    public static void Show() => ShowHelpArticle(DeploymentSettings.Current.DropChanceArticleId);
}
