namespace Halvern.Windows;

/// <summary>Shared interface configuration of the game windows.</summary>
public static class UIConfiguration
{
    /// <summary>The currencies prices are paid in.</summary>
    public enum Currency
    {
        Gems = 0,
        Gold = 1,
        Premium = 2,
        unknown = 100,
    }
}
