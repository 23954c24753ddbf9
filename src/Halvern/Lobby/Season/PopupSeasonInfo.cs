namespace Halvern.UI.Season;

/// <summary>The first-season popup: how seasons work and when this one ends.</summary>
public sealed class PopupSeasonInfo : PopupSeason
{
}
