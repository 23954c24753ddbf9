namespace Halvern.UI.Presenter;

/// <summary>
/// The published drop chances of the chests: a support-desk help article. Until the support desk's facade offers
/// articles, a stand-in records each request.
/// </summary>
public static class DropChances
{
    /// <summary>The article's id on the support desk.</summary>
    public const long Article = 360_011_842_731;

    private static readonly List<long> shown = new();

    /// <summary>The articles asked for through the stand-in.</summary>
    public static IReadOnlyList<long> Shown => shown;

    /// <summary>Opens an article by id.</summary>
    public static Action<long> ShowHelpArticle { get; set; } = shown.Add;

    public static void Show() => ShowHelpArticle(Article);
}
