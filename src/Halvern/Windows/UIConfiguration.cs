namespace Halvern.Windows;

/// <summary>Shared interface configuration of the game windows.</summary>
public static class UIConfiguration
{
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
}
