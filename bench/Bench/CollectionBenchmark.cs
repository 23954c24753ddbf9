/*
 * Times assigning cards to a `CardCollection` against sorting the same widgets in a plain list,
 * then counts the bytes such an assignment allocates. `Run` loads the game data, turns it into one
 * fixed array of card records, and builds a small canvas holding the tile template, the header
 * template and the grid. For each comparer it fills the grid once untimed, then runs the two sides
 * in blocks and prints their medians. The allocation pass comes last, because it depends on pools
 * that the earlier fills have already grown.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Deck;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Bench;

/// <summary>
/// The deck page's card collection, headless: filling a <see cref="CardCollection"/> with every card of the game data
/// and sorting it with each of the six comparers (tiles from the pool, categories laid out) against a plain sort of
/// the same tiles with the same comparer, in alternating blocks; and the bytes one refill allocates once the pools
/// are warm (aim: 0).
/// </summary>
internal static class CollectionBenchmark
{
    public static int Run(string[] args)
    {
        // `NumberStyles.None` accepts digits only, so "-3", "+5", "abc" and "0" all fall back to 9
        // blocks.
        int blocks = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0 ? b : 9;
        const int Repeats = 50;
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        Registry.dataPath = Path.Combine(StaticDataBenchmark.FindContentRoot(), "Data", "data", "game") + "/";
        Registry.InitFromFile(2);
        // The index `i` counts cards after the filter and spreads the sort keys: card 6 gets slot
        // 6, locked, level 2, while card 7 gets slot `uint.MaxValue`, unlocked, level 3. `ToArray`
        // runs the query once, so the timed refills never pay for the registry lookups.
        var records = Registry.Cards
            .Select(id => (id, card: Registry.GetEntityComponent<GCard>(id)))
            .Where(c => c.card is not null && c.card.rarity < 4)
            .Select((c, i) => new MetaCardsData.Card
            {
                staticId = c.id,
                rarity = (RarityMode)c.card!.rarity,
                type = c.card.GetDisplayType(),
                cmdPoints = (uint)c.card.commandPoints,
                slot = i % 2 == 0 ? (uint)i : uint.MaxValue,
                locked = i % 3 == 0,
                level = i % 4,
                amount = 1,
                upgradeCardAmount = 2,
            })
            .ToArray();

        var canvas = new GameObject("Deck", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var area = WindowRoot.Child(canvas.transform, "Area");
        WindowRoot.Place(area, 0f, 0f, 1f, 1f);
        var tile = BattleDeckLayout.Tile(canvas.transform, "CardTemplate", true);
        var grid = WindowRoot.Child<CardCollection>(area, "Collection");
        WindowRoot.Place((RectTransform)grid.transform, 0f, 0.5f, 1f, 1f);
        grid.cardTemplate = tile.gameObject;
        var header = WindowRoot.Child<Image>(canvas.transform, "Header");
        header.gameObject.AddComponent<DeckCategory>().categoryName = WindowRoot.Child<Text>(header.transform, "Name");
        header.gameObject.SetActive(false);
        grid.headerTemplate = header.gameObject;
        grid.column = 4;
        DeckComparer[] comparers = [new RarityComparer(true), new EnergyComparer(), new ArenaComparer(), new LevelComparer(), new TypeComparer(true), new IndexComparer()];
        host.Step(5);

        Console.WriteLine($"collection benchmark: headless 1080x1920, {records.Length} cards, {Repeats} fills a block, median of {blocks} alternating blocks");
        var plain = new List<CardWidget>();
        foreach (var comparer in comparers)
        {
            // Choosing the comparer and running one frame happen before any clock starts, which
            // keeps the switch from the previous comparer out of the blocks. It also leaves
            // `grid.Widgets` filled for the plain sort to copy.
            grid.Cards = records;
            grid.Sort(comparer);
            host.Step();
            var fill = new double[blocks];
            var sort = new double[blocks];
            for (int r = 0; r < blocks; r++)
            {
                for (int k = 0; k < 2; k++)
                {
                    // Swaps which side goes first. In round 0 the pass k = 0 fills and k = 1
                    // sorts; in round 1 the test is false for k = 0, so the sort leads and the
                    // fill follows.
                    if ((r % 2 == 0) == (k == 0))
                    {
                        long start = Stopwatch.GetTimestamp();
                        for (int i = 0; i < Repeats; i++)
                        {
                            // No frame is stepped inside this loop, so the time is that of the
                            // assignment alone.
                            grid.Cards = records;
                        }
                        fill[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Repeats;
                    }
                    else
                    {
                        plain.Clear();
                        plain.AddRange(grid.Widgets);
                        long start = Stopwatch.GetTimestamp();
                        for (int i = 0; i < Repeats; i++)
                        {
                            // Without the reversal, the second and later passes would sort a list
                            // that is already in order. The reversal itself is part of the
                            // measured time.
                            plain.Reverse();
                            plain.Sort(comparer);
                        }
                        sort[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Repeats;
                    }
                }
            }
            double fillMs = BenchStats.Median(fill), sortMs = BenchStats.Median(sort);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {comparer.name,-16} fill and sort {fillMs,8:F4} ms   plain sort {sortMs,8:F4} ms   ratio {fillMs / sortMs,7:F1} (plain sort of {plain.Count} widgets)   headers {grid.Categories.Count}"));
        }

        // Goes back to the first comparer and refills five times, so that growth caused by the
        // switch is over before the byte counter is read.
        grid.Sort(comparers[0]);
        for (int i = 0; i < 5; i++)
        {
            grid.Cards = records;
        }
        const int Refills = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Refills; i++)
        {
            grid.Cards = records;
        }
        // The cast keeps fractions: 100 bytes over 200 refills prints as 0.5, where integer
        // division would give 0.
        double perRefill = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Refills;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes allocated per refill (pools warm, rarity comparer)   {perRefill,8:F1}"));
        return 0;
    }
}
