namespace Halvern.UI.Chest;

/// <summary>
/// The one gem price of opening a counting-down chest at once, used alike by the slots, the information popup and
/// its open-now check: the share of time left of the full duration times the full price, rounded up, in double
/// precision exactly as the library reckons it, so a player holding the price shown is never told gems are missing.
/// </summary>
public static class ChestPrice
{
    /// <summary>Gems to open now with <paramref name="remaining"/> of <paramref name="duration"/> left; 0 once the time is over.</summary>
    public static int GemsNow(TimeSpan remaining, double duration, uint gems)
    {
        if (remaining <= TimeSpan.Zero || duration <= 0)
        {
            return 0;
        }
        return (int)Math.Min(Math.Ceiling(remaining.TotalSeconds / duration * gems), int.MaxValue);
    }
}
