/*
 * Checks how the catalogue turns requested archive names into final ones, resolves their
 * dependencies, shares and releases loads, and reads the metas text. Each test fills an
 * ArchiveWorld: List only adds an archive to the lists, while Ship also writes its file. It then
 * builds a catalogue and loads through it, with Finish running frames until an operation is done.
 * The lists must be complete before Catalogue is called, since the metas are copied at that point.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Imaging;
using Kestrune.AssetBundles;
using TestSupport;

namespace Kestrune.Tests.AssetBundles;

public sealed class AssetBundleLoadManagerTests : IDisposable
{
    private readonly ArchiveWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The name is also the content, so archives with different names have different bytes.
    /// </summary>
    private static byte[] Text(string name) => ArchiveBytes.OfTexts((name + ".txt", name));

    [Theory]
    [InlineData("sd", "ui/frames", "ui/frames.sd")]
    [InlineData("default", "ui/frames", "ui/frames.default")]
    [InlineData("sd", "ui/plain", "ui/plain")]
    [InlineData("sd", "plain", "plain")] // "ui/plain" ends with "plain" but is another archive
    [InlineData("sd", "ui/fra", "ui/fra")] // a prefix of a variant archive is not that archive
    [InlineData("sd", "u./frames", "u./frames")] // the dot is a dot, not any character
    [InlineData("hd", "ui/frames", "ui/frames.default")] // an unknown stored variant is ignored
    public void FinalNamesMatchExactlyForTheVariant(string variant, string requested, string expected)
    {
        // Names are looked up in the lists alone, so no file has to exist. The entries are near
        // misses of one another to catch matching by prefix, by suffix or by pattern.
        world.List("ui/plain", Text("a"));
        world.List("ui/frames.default", Text("b"), "default");
        world.List("ui/frames.sd", Text("c"), "sd");
        world.List("plainer", Text("d"));

        var catalogue = world.Catalogue(variant);

        Assert.Equal(expected, catalogue.GetFinalBundleName(requested));
    }

    [Fact]
    public void WithoutAManifestNamesStayAndNothingHasDependencies()
    {
        // The dependency is listed, yet without a manifest the catalogue has nowhere to read it
        // from.
        world.List("ui/cards", Text("a"), "", "ui/frames");
        world.List("ui/frames", Text("b"));
        var catalogue = world.Catalogue(withManifest: false);

        Assert.Equal("ui/cards", catalogue.GetFinalBundleName("ui/cards"));
        Assert.Empty(catalogue.GetBundleInfo("ui/cards").deps);
    }

    [Fact]
    public void DependenciesResolveToTheCurrentVariantDependenciesFirst()
    {
        world.List("ui/frames.default", Text("a"), "default");
        world.List("ui/frames.sd", Text("b"), "sd");
        // The icons name the "default" frames, but an "sd" catalogue must swap them for
        // "ui/frames.sd".
        world.List("ui/icons", Text("c"), "", "ui/frames.default");
        world.List("ui/cards.sd", Text("d"), "sd", "ui/icons", "ui/frames.sd");
        var catalogue = world.Catalogue("sd");

        var info = catalogue.GetBundleInfo(catalogue.GetFinalBundleName("ui/cards"));

        // The cards list the icons first and reach the frames twice, directly and through the
        // icons. The frames must still come first and only once, because the icons need them open.
        Assert.Equal(new[] { "ui/frames.sd", "ui/icons" }, info.deps);
        Assert.Equal(new[] { "ui/frames.sd" }, catalogue.GetBundleInfo("ui/icons").deps);
    }

    [Fact]
    public void InfoComesFromTheListsAndMetas()
    {
        var crc = world.Ship("ui/cards", Text("a"));
        world.List("ui/remote", Text("b"));
        var catalogue = world.Catalogue();

        var shipped = catalogue.GetBundleInfo("ui/cards");
        // An unlisted name gives an info with no digest and size 0 instead of an exception, so
        // callers have to check for it.
        var unknown = catalogue.GetBundleInfo("ui/nothing");

        Assert.True(shipped.isIncluded);
        Assert.Equal(crc, shipped.crc);
        Assert.False(catalogue.GetBundleInfo("ui/remote").isIncluded);
        Assert.Null(unknown.crc);
        Assert.Equal(0UL, unknown.size);
        // Asking twice returns the same object, not an equal one.
        Assert.Same(shipped, catalogue.GetBundleInfo("ui/cards"));
    }

    /// <summary>
    /// Loads of one archive are counted. The second call returns the running operation, raises its
    /// priority from 1 to 3 and makes the usage 2, so it takes two releases to unload.
    /// </summary>
    [Fact]
    public void TwoLoadsShareOneOperationAtTheHigherPriorityAndTheLastReleaseUnloads()
    {
        world.Ship("ui/cards", Text("a"));
        var catalogue = world.Catalogue();

        var first = catalogue.LoadBundle("ui/cards", 1f);
        var second = catalogue.LoadBundle("ui/cards", 3f);
        world.Finish(first);

        Assert.Same(first, second);
        Assert.Equal(2, first.Usage);
        Assert.Equal(3f, first.priority);
        // Kept in a variable so that its state can still be checked after the operation has been
        // released.
        var archive = first.Result!;
        Assert.IsType<AssetBundleFileLoadingOperation>(first);

        first.DisposeOperation();
        Assert.False(archive.IsUnloaded);
        // One user is left, so the operation has to stay registered for others to share.
        Assert.Same(first, catalogue.Operations["ui/cards"]);

        second.DisposeOperation();
        Assert.True(archive.IsUnloaded);
        Assert.Empty(catalogue.Operations);
    }

    [Fact]
    public void DependenciesOpenFirstAndAreReleasedWithTheirArchive()
    {
        world.Ship("ui/frames", Text("f"));
        world.Ship("ui/icons", Text("i"), "", "ui/frames");
        world.Ship("ui/cards", Text("c"), "", "ui/icons");
        var catalogue = world.Catalogue();

        var cards = world.Finish(catalogue.LoadBundle("ui/cards", 1f));

        Assert.False(cards.IsFaulted, cards.Error);
        // The cards name only the icons. The second operation is the frames, which the icons need
        // in turn.
        Assert.Equal(2, cards.GetDependantOperations().Length);
        Assert.All(cards.GetDependantOperations(), d => Assert.True(d.Done));
        // The cards already hold the icons, so this load makes the usage 2 and its release brings
        // it back to 1 without closing them.
        var icons = catalogue.LoadBundle("ui/icons", 1f);
        Assert.Equal(2, icons.Usage);
        icons.DisposeOperation();

        cards.DisposeOperation();

        // Releasing the cards has to release the whole chain, or the icons and frames would stay
        // open with no owner.
        Assert.Empty(catalogue.Operations);
    }

    [Fact]
    public void AMissingShippedFileFaultsNamingTheArchiveAndTheNextLoadStartsAfresh()
    {
        world.Ship("ui/cards", Text("a"));
        // The lists still claim the archive as shipped, so the failure appears only when the file
        // is opened.
        File.Delete(world.LocalUrl + "ui/cards.bundle");
        var catalogue = world.Catalogue();

        var failed = world.Finish(catalogue.LoadBundle("ui/cards", 1f));

        Assert.True(failed.IsFaulted);
        Assert.Null(failed.Result);
        Assert.Contains("ui/cards", failed.Error);
        // A faulted operation must not be shared, or one failure would block the archive for good.
        var again = catalogue.LoadBundle("ui/cards", 1f);
        Assert.NotSame(failed, again);
        Assert.Same(again, catalogue.Operations["ui/cards"]);
        // The failed operation and the new one have the same key. Releasing the old one late must
        // not remove its successor.
        failed.DisposeOperation();
        Assert.Same(again, catalogue.Operations["ui/cards"]);
    }

    [Fact]
    public void AFaultedDependencyFaultsTheArchiveWithoutOpeningIt()
    {
        world.List("ui/frames", Text("f"));
        world.Ship("ui/cards", Text("c"), "", "ui/frames");
        // The frames have no file and now no digest either, so their load faults. The cards' own
        // file is fine, which leaves the dependency as the only cause.
        world.SetMeta("ui/frames", crc: "");
        var catalogue = world.Catalogue();

        var cards = world.Finish(catalogue.LoadBundle("ui/cards", 1f));

        Assert.True(cards.IsFaulted);
        Assert.Null(cards.Result);
        Assert.Contains("ui/frames", cards.Error);
    }

    [Fact]
    public void PreservedAssetsOutliveTheArchive()
    {
        var png = PngCodec.Encode(new Engine.Rendering.Texture(2, 2));
        world.Ship("ui/frames", ArchiveBytes.Of(("frame.png", AssetKind.Texture, png)));
        world.Ship("ui/cards", ArchiveBytes.Of(("card.png", AssetKind.Texture, png)), "", "ui/frames");
        var loader = new AssetBundleManager(world.Catalogue());

        // All three loads stay held until after PreserveAssets, which is called on the cards'
        // loading only. The frames' texture must survive as well, since the cards depend on them.
        var kept = world.Finish(loader.LoadAssetAsync<Engine.Rendering.Texture>("ui/frames", "", 1f));
        var card = world.Finish(loader.LoadAssetAsync<Engine.Rendering.Texture>("ui/cards", "", 1f));
        var cleared = world.Finish(loader.LoadAssetAsync<Engine.Rendering.Texture>("ui/cards", "card", 1f));
        ((AssetBundleLoadAssetFromBundleOperation<Engine.Rendering.Texture>)card).Loading.PreserveAssets();
        kept.DisposeOperation();
        card.DisposeOperation();
        cleared.DisposeOperation();

        Assert.False(kept.Result!.IsReleased);
        Assert.False(card.Result!.IsReleased);

        // Preserving covers only the loads of that time. A fresh load of the frames that nobody
        // preserves releases its texture as usual.
        var other = world.Finish(loader.LoadAssetAsync<Engine.Rendering.Texture>("ui/frames", "", 1f));
        other.DisposeOperation();
        Assert.True(other.Result!.IsReleased);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("ui/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("ui\\cards")]
    [InlineData("ui//cards")]
    public void RefusedNamesFaultAndTouchNothing(string name)
    {
        // The catalogue lists nothing, and LoadFinalBundle takes the name as it stands. The
        // refusal must come as a faulted operation that quotes the name, before any request is
        // sent or any cache file written.
        var catalogue = world.Catalogue();

        var op = world.Finish(catalogue.LoadFinalBundle(name, 1f));

        Assert.True(op.IsFaulted);
        Assert.Contains(name, op.Error);
        Assert.Empty(world.Files.Server.Requests);
        Assert.Empty(world.CacheFiles());
    }

    [Fact]
    public void MetasRoundTripAndMalformedTextsSayWhere()
    {
        var metas = new[] { new AssetBundleLoadManager.BundleMeta { bundleName = "ui/cards", crc = "90E9EE79BFE788A7193E155EADFEBDA2", size = 12 } };

        var back = AssetBundleLoadManager.DeserializeMeta(AssetBundleLoadManager.SerializeMeta(metas));

        Assert.Equal("ui/cards", back.Single().bundleName);
        Assert.Equal(12UL, back.Single().size);
        // A text cut off in the middle and a valid one without "metas" both throw, since neither
        // leaves any records to keep.
        Assert.Contains("metas.json", Assert.Throws<FormatException>(() => AssetBundleLoadManager.DeserializeMeta("{\"metas\":[")).Message);
        Assert.Contains("metas.json", Assert.Throws<FormatException>(() => AssetBundleLoadManager.DeserializeMeta("{\"bundles\":[]}")).Message);
    }

    /// <summary>
    /// The bad record sits between two good ones, so its index is 1 counted from zero. Messages add
    /// the archive name in brackets once it has been read and accepted, and give the index alone
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData("{\"bundleName\":\"a\",\"crc\":\"../x\",\"size\":1}", "metas[1] ('a'): crc")]
    [InlineData("{\"bundleName\":\"../a\"}", "metas[1]: archive name '../a'")]
    [InlineData("{\"bundleName\":\"a\",\"size\":-4}", "metas[1] ('a'): \"size\"")]
    [InlineData("{\"crc\":\"90E9EE79BFE788A7193E155EADFEBDA2\"}", "metas[1]: missing the string \"bundleName\"")]
    [InlineData("7", "metas[1]: expected an object")]
    public void ABadMetaRecordIsLeftOutWithAWarningAndTheOthersAreKept(string record, string where)
    {
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        AssetBundleLoadManager.BundleMeta[] back;
        try
        {
            back = AssetBundleLoadManager.DeserializeMeta(
                "{\"metas\":[{\"bundleName\":\"ui/cards\",\"crc\":\"90E9EE79BFE788A7193E155EADFEBDA2\",\"size\":12}," + record +
                ",{\"bundleName\":\"ui/frames\",\"crc\":\"00E9EE79BFE788A7193E155EADFEBDA2\",\"size\":3}]}");
        }
        finally
        {
            // The log is shared by the whole process, so the sink is removed even when reading
            // throws. Otherwise it would go on collecting lines from other tests.
            Log.RemoveSink(sink);
        }

        // Both neighbours survive in their order, so one bad record costs only itself.
        Assert.Equal(new[] { "ui/cards", "ui/frames" }, back.Select(m => m.bundleName));
        var warning = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("metas.json", StringComparison.Ordinal));
        Assert.Contains("metas.json: " + where, warning.Message);
    }

    [Fact]
    public void AnUnknownVariantIsReportedAndDefaultIsUsed()
    {
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            // The warning is written while the catalogue is being built, so the sink has to be in
            // place before this call.
            Assert.Equal(BundleVariant.Default, world.Catalogue("ultra").variant);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Contains(sink.Lines, l => l.Message.Contains("ultra", StringComparison.Ordinal));
    }

    /// <summary>
    /// A known stored variant wins whatever the build is. In the other cases the build decides:
    /// "default" for an HD build and "sd" otherwise, so "HD" with hdBuild false gives "sd".
    /// </summary>
    [Theory]
    [InlineData("sd", true, "sd")]
    [InlineData("default", false, "default")]
    [InlineData(null, true, "default")]
    [InlineData(null, false, "sd")]
    [InlineData("HD", false, "sd")]
    [InlineData("", true, "default")]
    public void AStoredVariantCountsOnlyWhenKnown(string? stored, bool hdBuild, string expected) =>
        Assert.Equal(expected, BundleVariant.Choose(stored, hdBuild));
}
