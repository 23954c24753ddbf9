namespace Halvern.Offline.Match.Reports;

/// <summary>
/// Reports of the kinds a running match sends every step, taken back once delivered so the next steps reuse them.
/// Only a host that hands out nothing it delivered may give its matches a pool: a report read after its return
/// may hold a later step's values.
/// </summary>
public sealed class MatchReportPool
{
    private readonly Stack<TransformEntityReport> moves = new();
    private readonly Stack<TickReport> ticks = new();
    private readonly Stack<AttrUpdateReport> attributes = new();
    private readonly Dictionary<int, Stack<(string AssetId, double Start, double End)[]>> buffLists = new();

    internal TransformEntityReport Move(ulong id, float x, float y, float dx, float dy) =>
        moves.TryPop(out var r) ? r.Set(id, x, y, dx, dy) : new TransformEntityReport(id, x, y, dx, dy);

    internal TickReport Tick(float commandPoints, double mainTime, double matchTime, string state, string combatMode) =>
        ticks.TryPop(out var r) ? r.Set(commandPoints, mainTime, matchTime, state, combatMode) : new TickReport(commandPoints, mainTime, matchTime, state, combatMode);

    /// <summary>A delivered attribute report to refill, snapshot and all, if one is free.</summary>
    internal AttrUpdateReport? FreeAttributes() => attributes.TryPop(out var r) ? r : null;

    /// <summary>A free buff list of <paramref name="length"/> entries (taken back with the reports that held one).</summary>
    internal (string AssetId, double Start, double End)[] Buffs(int length) =>
        buffLists.TryGetValue(length, out var free) && free.TryPop(out var list) ? list : new (string AssetId, double Start, double End)[length];

    /// <summary>Takes back a delivered report if it is of a pooled kind.</summary>
    public void Return(MatchReport report)
    {
        switch (report)
        {
            case TransformEntityReport move:
                moves.Push(move);
                break;
            case TickReport tick:
                ticks.Push(tick);
                break;
            case AttrUpdateReport update:
                attributes.Push(update);
                if (update.Attributes.Buffs is { Length: > 0 } buffs)
                {
                    if (!buffLists.TryGetValue(buffs.Length, out var free))
                    {
                        buffLists[buffs.Length] = free = new();
                    }
                    free.Push(buffs);
                }
                break;
        }
    }
}
