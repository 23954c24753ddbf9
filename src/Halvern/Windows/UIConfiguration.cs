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

    /// <summary>The start of the epoch of every timestamp the native library reports: 1970-01-01 00:00:00 UTC.</summary>
    public static DateTime Epoch => DateTime.UnixEpoch;

    /// <summary>The currencies prices are paid in.</summary>
    public enum Currency
    {
        Gems = 0,
        Gold = 1,
        Premium = 2,
        unknown = 100,
    }

    /// <summary>A price: how much of which currency.</summary>
    public struct ShopPrice
    {
        public int amount;
        public Currency currency;
    }

    /// <summary>An amount of a resource type (0 experience, 1 gold, 2 gems, 3 medals, 4 stars) with its sprite or word.</summary>
    public static string FormatResource(int value, int type)
    {
        var n = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        return type switch
        {
            0 => "<sprite=7> " + n,
            1 => "<sprite=5> " + n,
            2 => "<sprite=6> " + n,
            3 => n + " Medals",
            4 => n + " Stars",
            _ => n,
        };
    }
}
