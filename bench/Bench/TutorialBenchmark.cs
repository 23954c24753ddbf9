using System.Diagnostics;
using System.Numerics;
using Halvern.Match;
using Halvern.Tutorial;

namespace Bench;

/// <summary>
/// The first battle's local match without drawing: the busiest lesson (the charge on the enemy hero with its
/// reinforcements and a hand of cards played) and a crowd of 100 entities, whose push compares every pair, each
/// measured against the simulated time it covered, with the bytes a steady tick allocates.
/// </summary>
internal static class TutorialBenchmark
{
    private const float Tick = 1f / 60f;

    public static int Run(string[] args)
    {
        _ = args;
        using var host = new Engine.Hosting.HeadlessHost();
        MatchContent.source = MatchContent.Plain;
        Halvern.StaticData.StaticData.dataPath = Path.Combine(NativeBridgeBenchmark.FindContentRoot(), "Data", "data", "game") + "/";
        Halvern.StaticData.StaticData.InitFromFile(2);
        Measure("busiest lesson (charge on the enemy hero)", ChargeLesson, 60f);
        Measure("100 entities", Crowd, 10f);
        return 0;
    }

    private static void Measure(string name, Func<FakeMatch> build, float seconds)
    {
        // Once to warm up, then measured.
        Play(build(), seconds, out _, out _);
        var match = build();
        var ticks = Play(match, seconds, out var elapsed, out var bytes);
        Console.WriteLine($"{name,-44} {match.Entities.Count,4} entities left  {seconds / elapsed.TotalSeconds,8:F0}x real time   {bytes / (double)ticks,8:F1} bytes per tick");
    }

    private static int Play(FakeMatch match, float seconds, out TimeSpan elapsed, out long bytes)
    {
        var ticks = (int)(seconds / Tick);
        // The first second spawns and sorts; the steady ticks are measured after it.
        for (int i = 0; i < 60; i++)
        {
            match.Update(Tick);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < ticks; i++)
        {
            match.Update(Tick);
        }
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        elapsed = watch.Elapsed;
        match.Destroy();
        return ticks;
    }

    private static MatchEntity Unit(FakeMatch match, ulong id, float x, float y, bool enemy)
    {
        var unit = match.CreateEntity(id, enemy)!;
        unit.SetTransform(new Vector2(x, y), new Vector2(0, enemy ? 1 : -1));
        unit.ShowScene();
        match.Spawn(unit);
        match.SetAutoAttack(unit, true);
        return unit;
    }

    private static FakeMatch ChargeLesson()
    {
        var match = new FakeMatch(TutorialManager.MatchSeed);
        var hero = Unit(match, 1091, 0, 6, false);
        hero.preventDie = true;
        Unit(match, 1112, 0, -6, true);
        Unit(match, 1001, -3, -8, true);
        Unit(match, 1001, 3, -8, true);
        Unit(match, 1004, 0, -9, true);
        foreach (var (card, x) in new[] { (701ul, -2f), (703ul, 2f), (704ul, 0f), (707ul, -3f), (708ul, 3f) })
        {
            match.PlayCard(card, new Vector2(x, 4f));
        }
        return match;
    }

    private static FakeMatch Crowd()
    {
        var match = new FakeMatch(TutorialManager.MatchSeed);
        for (int i = 0; i < 50; i++)
        {
            Unit(match, 1004, (i % 10) - 4.5f, 2f + (i / 10), false);
            Unit(match, 1004, (i % 10) - 4.5f, -2f - (i / 10), true);
        }
        return match;
    }
}
