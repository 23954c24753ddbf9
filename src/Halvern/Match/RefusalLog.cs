using System.Diagnostics;
using Engine.Diagnostics;

namespace Halvern.Match;

/// <summary>
/// Warnings about refused outside input, a few at a time per kind: a library or a peer sending the same bad report in
/// a loop cannot flood the log. Each kind may write <see cref="Burst"/> lines at once and earns one more every
/// <see cref="Refill"/>; the lines held back are counted into the next one written.
/// </summary>
public sealed class RefusalLog
{
    public const int Burst = 5;

    public static readonly TimeSpan Refill = TimeSpan.FromSeconds(1);

    private readonly Func<long> clock;
    private readonly long refillTicks;
    private readonly Dictionary<string, Budget> budgets = new(StringComparer.Ordinal);

    /// <param name="clock">Stopwatch ticks; the process's monotonic clock when not given (tests pass their own).</param>
    public RefusalLog(Func<long>? clock = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        refillTicks = (long)(Refill.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Writes the warning unless its kind has used up its lines; true when it was written.</summary>
    public bool Warn(string kind, string message)
    {
        var now = clock();
        if (!budgets.TryGetValue(kind, out var budget))
        {
            budget = new Budget { Lines = Burst, Since = now };
        }
        var earned = refillTicks <= 0 ? Burst : (now - budget.Since) / refillTicks;
        if (earned > 0)
        {
            budget.Lines = (int)Math.Min(Burst, budget.Lines + earned);
            budget.Since = now;
        }
        if (budget.Lines == 0)
        {
            budget.Held++;
            budgets[kind] = budget;
            return false;
        }
        budget.Lines--;
        var held = budget.Held;
        budget.Held = 0;
        budgets[kind] = budget;
        Log.Warning(held == 0 ? message : $"{message} ({held} more like it not logged)");
        return true;
    }

    public void Clear() => budgets.Clear();

    private struct Budget
    {
        public int Lines;
        public long Since;
        public long Held;
    }
}
