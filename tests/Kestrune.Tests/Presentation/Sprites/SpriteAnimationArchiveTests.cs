/*
 * Loads sprite animations through the asset bundle code from end to end, once from the sample
 * archive in the test output and otherwise from small archives written by the test. Each load
 * passes through world.Finish before its result or error is read, and the operation is disposed
 * last. ShippedCatalogue serves the sample; the other tests ship an ArchiveWriter's bytes into the
 * world and ask it for a catalogue.
 */
using System.Text;
using Engine.Assets;
using Engine.Imaging;
using Engine.Mathematics;
using Kestrune.AssetBundles;
using Kestrune.Sprites;
using Kestrune.Tests.AssetBundles;

namespace Kestrune.Tests.Presentation.Sprites;

public sealed class SpriteAnimationArchiveTests : IDisposable
{
    /// <summary>
    /// The slash is added by hand because Path.Combine gives none and the file names below are
    /// joined by plain concatenation.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "AssetBundles", "Android") + "/";

    private readonly ArchiveWorld world = new();

    public void Dispose() => world.Dispose();

    private AssetBundleLoadManager ShippedCatalogue()
    {
        var included = File.ReadAllText(Shipped + "includedBundles.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var metas = AssetBundleLoadManager.DeserializeMeta(File.ReadAllText(Shipped + "metas.json"));
        var manifest = AssetArchive.Open(Shipped + "Android.bundle").LoadManifest();
        return new AssetBundleLoadManager(world.Downloader(), manifest, Shipped, BundleVariant.Default, included, metas);
    }

    [Fact]
    public void The_sample_archive_hands_out_its_mirrored_five_direction_animation()
    {
        var loader = new AssetBundleManager(ShippedCatalogue());

        var op = world.Finish(loader.LoadAssetAsync<SpriteAnimation>("sprites/samples", "arrowwalk", 1f));

        Assert.False(op.IsFaulted, op.Error);
        var anim = op.Result!;
        Assert.True(anim.mirrored);
        Assert.True(anim.Loop);
        Assert.Equal(5, anim.directions.Length);
        // Five stored directions stand for eight when mirrored: the first and last are shown as
        // they are, the three between also flipped, so 2 + 2 × 3 = 8.
        Assert.Equal(8u, anim.Directions);
        Assert.Equal(4u, anim.Length);
        Assert.Equal([1, 2, 1, 2], anim.durationMultiplier);
        // The multipliers add up to 1 + 2 + 1 + 2 = 6 ticks, played at 8 a second, which gives
        // 0.75 seconds.
        Assert.Equal(6f / 8f, anim.Duration);
        Assert.Equal("tip", Assert.Single(anim.locators).Name);
        // One pose per direction and frame: 5 × 4 = 20.
        Assert.Equal(20, anim.locators[0].positions!.Length);
        Assert.Equal(["OnStep", "OnStep"], anim.events.Select(e => e.functionName));
        var sprite = anim.directions[4].GetFrame(3)!;
        Assert.Equal(new Rect(3 * 96, 0, 96, 96), sprite.rect);
        Assert.Same(anim.directions[0].GetFrame(0)!.texture, sprite.texture);
        op.DisposeOperation();
    }

    /// <summary>
    /// The image is 32 by 16 pixels, room for one row of two 16-pixel frames. That is why the case
    /// with two directions below cannot fit: it would need a height of 32.
    /// </summary>
    private static byte[] Sheet(string description) =>
        SpriteSheetAsset.Encode(Encoding.UTF8.GetBytes(description), PngCodec.Encode(new Color32[32 * 16], 32, 16));

    [Theory]
    [InlineData("""{ "frameWidth": 16, "frameHeight": 16, "directions": 1, "frameLengths": [1, 1] }""", null)]
    [InlineData("""{ "frameWidth": 16, "frameHeight": 16, "directions": 1 }""", "frameLengths must be an array")]
    [InlineData("""{ "frameWidth": 16, "frameHeight": 16, "directions": 2, "frameLengths": [1, 1] }""", "cannot hold 2 rows of 2 frames")]
    [InlineData("""{ "frameWidth": 16, "frameHeight": 16, "directions": 1, "frameLengths": [1, 0] }""", "frameLengths[1] must be a whole number of at least 1")]
    [InlineData("""{ "frameWidth": 16, "frameHeight": 16, "directions": 1, "frameLengths": [1], "events": [ { "frame": 3, "function": "F" } ] }""", "events[0]: frame is 3, outside 0 to 0")]
    public void A_sheet_description_is_checked_and_a_fault_names_the_archive_asset_and_field(string description, string? error)
    {
        var archive = new ArchiveWriter();
        archive.Add("anim", AssetKind.SpriteSheet, Sheet(description));
        world.Ship("sprites/test", archive.ToArray());
        var loader = new AssetBundleManager(world.Catalogue());

        var op = world.Finish(loader.LoadAssetAsync<SpriteAnimation>("sprites/test", "anim", 1f));

        if (error is null)
        {
            Assert.False(op.IsFaulted, op.Error);
            Assert.Equal(2u, op.Result!.Length);
        }
        else
        {
            Assert.True(op.IsFaulted);
            Assert.Contains("archive 'sprites/test', sprite animation 'anim'", op.Error, StringComparison.Ordinal);
            Assert.Contains(error, op.Error, StringComparison.Ordinal);
        }
        op.DisposeOperation();
    }

    [Fact]
    public void A_cut_short_sheet_fails_its_load_naming_the_archive_and_entry()
    {
        var archive = new ArchiveWriter();
        // A payload of five bytes whose leading 9 promises more than the single byte left after
        // the first four, so reading must stop with an error instead of passing the end.
        archive.Add("anim", AssetKind.SpriteSheet, [9, 0, 0, 0, (byte)'{']);
        world.Ship("sprites/short", archive.ToArray());
        var loader = new AssetBundleManager(world.Catalogue());

        var op = world.Finish(loader.LoadAssetAsync<SpriteAnimation>("sprites/short", "anim", 1f));

        Assert.True(op.IsFaulted);
        Assert.Contains("sprites/short", op.Error, StringComparison.Ordinal);
        Assert.Contains("runs past the payload", op.Error, StringComparison.Ordinal);
        op.DisposeOperation();
    }
}
