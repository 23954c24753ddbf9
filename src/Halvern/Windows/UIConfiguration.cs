using Engine.Mathematics;

namespace Halvern.Windows;

/// <summary>Shared interface configuration of the game windows.</summary>
public static class UIConfiguration
{
    /// <summary>The local player's side (units, placement preview).</summary>
    public static readonly Color HumanColor = new(0f, 0.65f, 1f, 1f);

    /// <summary>An allied side (the same as the local player's).</summary>
    public static readonly Color AllyColor = new(0f, 0.65f, 1f, 1f);

    /// <summary>The opposing side.</summary>
    public static readonly Color EnemyColor = new(1f, 0.2f, 0f, 1f);

    /// <summary>The currencies prices are paid in.</summary>
    public enum Currency
    {
        Gems = 0,
        Gold = 1,
        Premium = 2,
        unknown = 100,
    }
}
