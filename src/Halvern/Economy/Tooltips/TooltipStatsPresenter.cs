/*
 * Carries a unit's name, stats, rarity, two levels and a screen point from the constructor to the
 * popup, which receives them when the base presenter runs Setup.
 */
using System.Numerics;
using Halvern.StaticData;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>Shows the stats tooltip: rows of <see cref="Stats"/> at a level under a name, pointing at a screen point.</summary>
public sealed class TooltipStatsPresenter : Presenter<PopupTooltipStats>
{
    private readonly string name;
    private readonly IReadOnlyList<CardStat> stats;
    /// <summary>
    /// Reaches only the popup's SetStats; unlike the other values it has no public getter.
    /// </summary>
    private readonly int rarity;
    private readonly int currentLevel;
    private readonly int nextLevel;
    private readonly Vector2 screePos;

    public TooltipStatsPresenter(IViewManager viewManager, string name, IReadOnlyList<CardStat>? stats, int rarity, int currentLevel, int nextLevel, Vector2 screePos)
        : base(viewManager)
    {
        this.name = name ?? string.Empty;
        // A null list becomes an empty one, so Stats is never null; a given list is kept by
        // reference, not copied.
        this.stats = stats ?? [];
        this.rarity = rarity;
        this.currentLevel = currentLevel;
        this.nextLevel = nextLevel;
        this.screePos = screePos;
    }

    public string Name => name;

    public IReadOnlyList<CardStat> Stats => stats;

    public int CurrentLevel => currentLevel;

    public int NextLevel => nextLevel;

    public Vector2 ScreenPosition => screePos;

    protected override void Setup()
    {
        // Needs the view to exist already, since a null one would throw at the first assignment.
        var popup = view!;
        popup.UnitName = name;
        popup.SetStats(stats, rarity, currentLevel, nextLevel);
        popup.Position = screePos;
    }
}
