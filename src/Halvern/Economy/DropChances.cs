using Halvern.Manager;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>The published drop chances of the chests: a help article of the support desk.</summary>
public static class DropChances
{
    public static void Show() => Zendesk.ShowHelpArticle(DeploymentSettings.Current.DropChanceArticleId);
}
