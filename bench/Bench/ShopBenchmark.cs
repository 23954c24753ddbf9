/*
 * Builds the shop page in a headless host and times assigning its three offer lists against
 * copying the same arrays into one list. Static data is loaded first, because the card offers take
 * their ids from it, and the page is stepped once before it is filled. After the timed blocks the
 * page settles, then its steady frames are checked for allocation. The results are printed only if
 * the page ended up with the expected number of widgets in each section.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Halvern.Economy;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;

namespace Bench;

/// <summary>
/// The shop page, headless at 1080x1920: filling its sections with a full league's offers (three gold packs, two
/// chests, six daily cards) against copying the same records into a plain list, side by side in alternating blocks;
/// and the bytes a steady frame of the page allocates with its renewal countdown running (aim: 0).
/// </summary>
internal static class ShopBenchmark
{
    private const int Fills = 200;
    private const int Frames = 120;

    public static int Run(string[] args)
    {
        int blocks = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0 ? b : 9;
        // The default font is static state shared by the texts, so it is set before the page is
        // built and reset at the end of the run.
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        // Keeps the recorder from holding on to copies, whose growth would otherwise mix with the
        // page's own cost.
        host.Recorder.KeepCopies = false;
        Registry.dataPath = Path.Combine(StaticDataBenchmark.FindContentRoot(), "Data", "data", "game") + "/";
        Registry.InitFromFile(2);
        var cardIds = Registry.Cards.Take(6).ToArray();

        var scene = SceneManager.GetActiveScene();
        // Creation callbacks are held back while the layout is assembled, so the view does not
        // start on a half-built hierarchy.
        using (host.Lifecycle.SuspendCreation())
        {
            ShopViewLayout.Build(scene);
        }
        var view = scene.GetRootGameObjects().Select(g => g.GetComponent<ShopView>()).First(v => v is not null)!;
        host.Step();
        // The arguments are offer id, amount, price in gems and bonus: the second pack gives 5,500
        // with a bonus of 500 for 300 gems.
        var gold = new[] { Pack(200, 1000, 60, 0), Pack(201, 5500, 300, 500), Pack(202, 24000, 1200, 4000) };
        var chests = new[] { Chest(212, 150), Chest(213, 400) };
        // The six cards get offer ids 230 to 235 and owned amounts 0 to 5, each out of the 10
        // needed for an upgrade.
        var cards = cardIds.Select((id, i) => new CardOffer
        {
            guid = "offer-" + i, offerId = 230 + (ulong)i, cardId = id, amount = 10, possessAmount = i, upgradeAmount = 10,
            price = new UIConfiguration.ShopPrice(200, UIConfiguration.Currency.Gold),
        }).ToArray();
        // Five hours ahead is far beyond the frames stepped here, so the countdown keeps running
        // and does not reach its end during the measurement.
        view.CardRefreshDate = Engine.Timing.Time.UtcNow.AddHours(5);

        var fill = new double[blocks];
        var copy = new double[blocks];
        var list = new List<ShopOffer>(16);
        // Each block times both sides back to back, so a slow spell of the machine tends to hit
        // both instead of skewing the ratio.
        for (int r = 0; r < blocks; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Fills; i++)
            {
                view.GoldOffers = gold;
                view.ChestOffers = chests;
                view.CardOffers = cards;
            }
            // Milliseconds times 1,000 over the fill count gives microseconds per fill: a block of
            // 4 ms over 200 fills is 20 us.
            fill[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / Fills;
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Fills; i++)
            {
                // Clear keeps the list's capacity, and 16 places hold the 11 records, so the copy
                // does not reallocate.
                list.Clear();
                list.AddRange(gold);
                list.AddRange(chests);
                list.AddRange(cards);
            }
            copy[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / Fills;
        }

        // Thirty frames absorb the layout and drawing work left by the last fill, so the frames
        // counted next are steady ones.
        host.Step(30);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        double frameBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;

        // Guards the figures: a page that dropped offers would look faster than it is, so a wrong
        // widget count ends the run with 1 before anything is printed.
        if (view.goldShop!.widgets.Count != 3 || view.chestShop!.widgets.Count != 2 || view.cardShop!.widgets.Count != 6)
        {
            Console.Error.WriteLine("shop benchmark: the page did not list 3 gold packs, 2 chests and 6 cards");
            return 1;
        }
        // The median keeps a few disturbed blocks from moving the result, as a mean would.
        double fillUs = BenchStats.Median(fill), copyUs = BenchStats.Median(copy);
        Console.WriteLine($"shop benchmark: headless 1080x1920, 11 offers, median of {blocks} alternating blocks of {Fills} fills");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  filling the page's sections                {fillUs,9:F2} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  copying the records into a plain list      {copyUs,9:F2} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio fill / copy                          {fillUs / copyUs,9:F1}   (the copy: {gold.Length + chests.Length + cards.Length} records into a list of 16)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes allocated per steady frame ({Frames} frames, countdown running): {frameBytes:F1}"));
        Text.ResetDefaultFont();
        return 0;
    }

    /// <summary>
    /// The price is always in gems, and the parameter order differs from the initialiser's: gems
    /// comes before bonus.
    /// </summary>
    private static ShopOffer Pack(ulong id, int amount, int gems, int bonus) => new()
    {
        offerId = id, amount = amount, bonus = bonus, nameId = "gold_pack_name",
        price = new UIConfiguration.ShopPrice(gems, UIConfiguration.Currency.Gems),
    };

    // Without the chest archives the tiles show no chest picture; the listing itself is what is measured.
    private static ChestOffer Chest(ulong id, int gems) => new()
    {
        offerId = id, amount = 1, nameId = "chest_name", leagueNameId = "arena01_name",
        price = new UIConfiguration.ShopPrice(gems, UIConfiguration.Currency.Gems),
    };
}
