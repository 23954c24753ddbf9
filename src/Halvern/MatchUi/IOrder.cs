using Engine.Rendering;
using Halvern.Match;

namespace Halvern.UI.Match;

/// <summary>An order placed on the battlefield that has a cooldown.</summary>
public interface IOrder
{
    /// <summary>The match time at which the order is ready.</summary>
    float GetCooldown();

    MatchPlayerOrder GetData();

    Sprite? GetIcon();

    /// <summary>The card whose effect the order shows on the ground, or none.</summary>
    MatchCardData? GetCardData();
}
