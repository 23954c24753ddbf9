namespace Halvern.Offline.Rules;

/// <summary>The season calendar: the first end, then one every <see cref="Length"/>.</summary>
public sealed record SeasonRules(DateTimeOffset FirstEnd, TimeSpan Length, uint StartsAtMedals)
{
    /// <summary>The number of the season running at <paramref name="now"/> (1 until the first end) and when it ends.</summary>
    public (int Number, DateTimeOffset End) SeasonAt(DateTimeOffset now)
    {
        if (now < FirstEnd)
        {
            return (1, FirstEnd);
        }
        var passed = (int)((now - FirstEnd).Ticks / Length.Ticks) + 1;
        return (passed + 1, FirstEnd + (Length * passed));
    }
}
