/*
 * Compares the cost of drawing card images with the cost of showing one already drawn, then
 * measures what steady frames allocate. Run does it all in order: it loads the static data, gives
 * the card renderer its map, draws one card and places it 100 times on a canvas. The timed blocks
 * then swap order from round to round, and the allocation count comes last, over frames that only
 * show the images. The default font and the card renderer's cache are static, so both are reset at
 * the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Bench;

/// <summary>
/// Card images, headless at 1080x1920: drawing 100 card faces into their textures (layout, photograph, copy) against
/// a frame that shows one cached card image 100 times, in alternating blocks; and the bytes a steady frame with those
/// 100 cached images on screen allocates (aim: 0).
/// </summary>
internal static class CardsBenchmark
{
    public static int Run(string[] args)
    {
        int blocks = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0 ? b : 9;
        const int Cards = 100;
        // Set before any card or text is built, so the layout does not depend on an installed
        // font.
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        Registry.dataPath = Path.Combine(StaticDataBenchmark.FindContentRoot(), "Data", "data", "game") + "/";
        Registry.InitFromFile(2);
        var ids = Registry.Cards.ToArray();
        // The built card map (art, rarity frames and masks, gem, plate) as the game draws cards; flat frames without it.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // This one bundle decides between real art and flat frames; the report says which was
        // used, as the timings of the two are not comparable.
        bool drawn = File.Exists(Path.Combine(content, "AssetBundles", "Android", "ui", "assetmaps", "cards.bundle"));
        var map = drawn
            ? (CardMap)Halvern.Desktop.Windows.SampleArt.Map(Halvern.Desktop.Windows.SampleArt.OpenArchives(content, "ui/assetmaps/cards", "ui/icons", "ui/frames"), "cards")
            : new CardMap { rarityFrameColors = [new(0.4f, 0.5f, 0.6f, 1f), new(0.9f, 0.5f, 0.1f, 1f), new(0.6f, 0.3f, 0.8f, 1f), new(0.8f, 0.2f, 0.2f, 1f), new(0.9f, 0.8f, 0.2f, 1f)] };
        var renderer = CardRendererTemplate.Build().GetComponent<CardRenderer>()!;
        // The map has to be in place before GetCard below draws the first card.
        renderer.cardView!.cardMap = map;

        var cached = CardRenderer.GetCard(ids[0])!;
        var canvas = new GameObject("List", rectTransform: true);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Cards; i++)
        {
            var image = WindowRoot.Child<Image>(canvas.transform, "Card " + i.ToString(CultureInfo.InvariantCulture));
            image.sprite = cached;
            image.raycastTarget = false;
            // Lays the images out as a grid of ten by ten using integer division: i = 37 spans 0.7
            // to 0.8 across and 0.3 to 0.4 up.
            WindowRoot.Place(image.rectTransform, new Vector2(i % 10 / 10f, i / 10 / 10f), new Vector2((i % 10 + 1) / 10f, (i / 10 + 1) / 10f));
        }
        // Untimed frames let the new canvas settle before the first block.
        host.Step(30);

        var render = new double[blocks];
        var show = new double[blocks];
        string showDrawn = "";
        for (int r = 0; r < blocks; r++)
        {
            for (int k = 0; k < 2; k++)
            {
                bool renderFirst = r % 2 == 0;
                // In even rounds rendering runs at k = 0 and showing at k = 1; in odd rounds it is
                // the other way round. Each round therefore fills one entry of both arrays, and
                // neither side gains from going first.
                if (renderFirst == (k == 0))
                {
                    // Emptied before the clock starts, so each block draws its cards afresh and
                    // the clearing is not counted.
                    CardRenderer.Clear();
                    long start = Stopwatch.GetTimestamp();
                    for (int i = 0; i < Cards; i++)
                    {
                        // The ids wrap around, so a data set with fewer than 100 cards still gives
                        // 100 calls.
                        CardRenderer.RenderCard(ids[i % ids.Length], true, true, CardView.CardState.Possesed, i % 5, -1);
                    }
                    // Kept inside the timed span, so finishing the textures counts as part of
                    // rendering.
                    CardRenderer.atlasManager.Apply();
                    render[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                else
                {
                    long start = Stopwatch.GetTimestamp();
                    host.Step();
                    show[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    // Read after the clock has stopped, so building the text does not add to the
                    // frame's time.
                    showDrawn = BenchStats.Drawn(host.Render.LastList);
                }
            }
        }

        const int steady = 300;
        // The last round may have ended with a render block, so 30 frames pass before counting
        // begins.
        host.Step(30);
        // This counter covers the calling thread only; allocations on other threads do not show in
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(steady);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steady;

        double renderMs = BenchStats.Median(render), showMs = BenchStats.Median(show);
        Console.WriteLine($"cards benchmark: headless 1080x1920, card {CardRenderer.atlasManager.slot_width}x{CardRenderer.atlasManager.slot_height} px, {(drawn ? "the built card art" : "flat frames (no built card map)")}, median of {blocks} alternating blocks");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  render 100 card images into their textures   {renderMs,9:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  one frame showing a cached image 100 times   {showMs,9:F3} ms"));
        // The ratio sets 100 renders against one whole frame: 50 ms against 2 ms prints 25.0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio render / show                          {renderMs / showMs,9:F1}   (the frame shown: {showDrawn})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes allocated per steady frame with the 100 cached images on screen: {perFrame:F1}"));
        CardRenderer.Clear();
        Text.ResetDefaultFont();
        return 0;
    }
}
