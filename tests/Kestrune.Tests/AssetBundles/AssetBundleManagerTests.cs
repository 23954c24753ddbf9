/*
 * Checks AssetBundleManager from the caller's side: loading one asset, all assets or a scene out
 * of an archive, and giving the archive back afterwards. The tests first fill an ArchiveWorld with
 * archives, then build a catalogue and a manager over it, since the catalogue is what the manager
 * loads from. A load does nothing by itself; Finish steps it to the end and returns it, while
 * StepUntilDone does the same and returns the progress values seen on the way. Many tests then
 * look at catalogue.Operations, where an archive stays listed for as long as some load still uses
 * it.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Kestrune.AssetBundles;
using TestSupport;

namespace Kestrune.Tests.AssetBundles;

public sealed class AssetBundleManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so archives, cache and request
    /// counts start fresh and Dispose ends them after each case.
    /// </summary>
    private readonly ArchiveWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The width of 4 is what the sprite test later reads back from the sprite's rect, so the two
    /// numbers must change together.
    /// </summary>
    private static byte[] Png() => Engine.Imaging.PngCodec.Encode(new Texture(4, 2));

    [Fact]
    public void AnEmptyNameLoadsTheMainAssetAndTheArchivePathIsLowerCased()
    {
        // The order of entries matters: an empty asset name gives the first one, so "" yields
        // "one". The name "second" finds second.txt without its extension.
        world.Ship("ui/cards", ArchiveBytes.OfTexts(("first.txt", "one"), ("second.txt", "two")));
        var loader = new AssetBundleManager(world.Catalogue());

        var main = world.Finish(loader.LoadAssetAsync<TextAsset>("UI/Cards", "", 1f));
        var named = world.Finish(loader.LoadAssetAsync<TextAsset>("ui/cards", "second", 1f));

        Assert.False(main.IsFaulted, main.Error);
        Assert.Equal("one", main.Result!.Text);
        Assert.Equal("two", named.Result!.Text);
        Assert.Equal(1f, main.Progress);
    }

    [Fact]
    public void TwoAssetLoadsShareTheArchiveUntilBothAreDisposed()
    {
        world.Ship("ui/cards", ArchiveBytes.OfTexts(("a.txt", "a"), ("b.txt", "b")));
        var catalogue = world.Catalogue();
        var loader = new AssetBundleManager(catalogue);

        var a = world.Finish(loader.LoadAssetAsync<TextAsset>("ui/cards", "a", 1f));
        var b = world.Finish(loader.LoadAssetAsync<TextAsset>("ui/cards", "b", 1f));
        var archive = catalogue.Operations["ui/cards"];
        // Both loads are finished but not disposed, and a finished load still counts as a use. The
        // count goes from 2 to 1 with the first disposal, which must leave the archive open for b,
        // and only the second disposal unloads it.
        Assert.Equal(2, archive.Usage);

        a.DisposeOperation();
        Assert.False(archive.Result!.IsUnloaded);
        b.DisposeOperation();
        // Releasing the last use may either clear the result or leave an unloaded archive in it;
        // the test accepts both.
        Assert.True(archive.Result is null || archive.Result.IsUnloaded);
        Assert.Empty(catalogue.Operations);
    }

    [Fact]
    public void TexturesComeAsSpritesAndTemplatesAsSceneObjects()
    {
        var template = Encoding.UTF8.GetBytes("{\"builder\":\"card\",\"title\":\"Rifleman\"}");
        // The template comes first so that the empty name picks it below. The texture is asked for
        // with its extension, because plain "rifleman" is the exact name of the template.
        world.Ship("ui/images/rifleman", ArchiveBytes.Of(("rifleman", AssetKind.Template, template), ("rifleman.png", AssetKind.Texture, Png())));
        var templates = new TemplateBuilderRegistry();
        // The template's "builder" value selects this function, and its "title" becomes the name
        // of the scene object, which is how "Rifleman" reaches the last assertion.
        templates.Register("card", t => new GameObject(t.GetString("title")));
        var loader = new AssetBundleManager(world.Catalogue(templates: templates));

        var sprite = world.Finish(loader.LoadAssetAsync<Sprite>("ui/images/rifleman", "rifleman.png", 2f));
        var card = world.Finish(loader.LoadAssetAsync<GameObject>("ui/images/rifleman", "", 2f));

        Assert.Equal(4, sprite.Result!.rect.width);
        Assert.Equal("Rifleman", card.Result!.name);
    }

    /// <summary>
    /// The rows fail at different stages: no entry has the name, the entry exists but is text and
    /// not a texture, and the archive is listed but was not shipped. In all three the error must
    /// still name the archive path.
    /// </summary>
    [Theory]
    [InlineData("ui/cards", "missing", "missing")]
    [InlineData("ui/cards", "a", "not a Texture")]
    [InlineData("ui/nothing", "", "ui/nothing")]
    public void AFailedAssetLoadFaultsNamingArchiveAndAsset(string path, string asset, string expected)
    {
        world.Ship("ui/cards", ArchiveBytes.OfTexts(("a.txt", "a")));
        world.List("ui/nothing", ArchiveBytes.OfTexts(("x.txt", "x")));
        var loader = new AssetBundleManager(world.Catalogue());

        var op = world.Finish(loader.LoadAssetAsync<Texture>(path, asset, 1f));

        Assert.True(op.IsFaulted);
        Assert.Contains(expected, op.Error);
        Assert.Contains(path, op.Error);
    }

    [Fact]
    public void AnAllAssetsLoadReachesOneOnlyWhenDoneAndReleasesItsArchive()
    {
        world.Ship("ui/frames", ArchiveBytes.OfTexts(("f.txt", "f")));
        // Naming ui/frames here brings a second archive into play, so the empty Operations at the
        // end also proves that nothing keeps ui/frames in use.
        world.Ship("localisation/english", ArchiveBytes.OfTexts(("english.xml", "<localize/>"), ("extra.txt", "x")), "", "ui/frames");
        var catalogue = world.Catalogue();
        var loader = new AssetBundleManager(catalogue);

        var op = loader.LoadAllAssetAsync("Localisation/English", 1f);
        var progress = world.StepUntilDone(op);

        Assert.False(op.IsFaulted, op.Error);
        // The assets come in the order of the archive's entries and keep their extensions in Name.
        // The cast would throw if an entry arrived as another type.
        Assert.Equal(new[] { "english.xml", "extra.txt" }, op.Result!.Cast<TextAsset>().Select(t => t.Name));
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, progress[^1]);
        // The last sample is cut off before the search, so 1 may appear there and nowhere earlier.
        // Code that waits for full progress would otherwise read the result too soon.
        Assert.DoesNotContain(1f, progress.Take(progress.Count - 1));
        op.DisposeOperation();
        Assert.Empty(catalogue.Operations);
    }

    [Fact]
    public void AnAllAssetsLoadOfAnUnopenableArchiveFaults()
    {
        // Three bytes do not form an archive, so the file is found and the failure comes from
        // opening it.
        world.Ship("ui/cards", [1, 2, 3]);
        var op = world.Finish(new AssetBundleManager(world.Catalogue()).LoadAllAssetAsync("ui/cards", 1f));

        Assert.True(op.IsFaulted);
        Assert.StartsWith("OperationFaulted:", op.Error);
        Assert.Contains("ui/cards", op.Error);
    }

    [Fact]
    public void ARemoteArchiveIsDownloadedCheckedCachedAndOpened()
    {
        var bytes = ArchiveBytes.OfTexts(("offer.txt", "docks"));
        var crc = world.Remote("ui/specialoffers/offer_docks", bytes);
        var catalogue = world.Catalogue();
        var loader = new AssetBundleManager(catalogue);

        var op = loader.LoadAssetAsync<TextAsset>("ui/specialoffers/offer_docks", "", 1f);
        // The casts reach the download inside the asset load. Its size and progress are read
        // before the first step, because Finish would carry both to their final values.
        var http = (AssetBundleHttpLoadingOperation)((AssetBundleLoadAssetFromBundleOperation<TextAsset>)op).Loading;
        Assert.Equal((ulong)bytes.Length, http.TotalSize);
        Assert.Equal(0.5f, http.Progress);
        world.Finish(op);

        Assert.False(op.IsFaulted, op.Error);
        Assert.Equal("docks", op.Result!.Text);
        Assert.True(http.DownloadDone);
        Assert.Contains("ui/specialoffers/offer_docks." + crc, world.CacheFiles());
        op.DisposeOperation();
        Assert.False(op.IsFaulted, "a released load still reports its success");

        // A second catalogue shares no running operations with the first, so only the cache folder
        // can supply the archive. The total size of 0 and the request count that stays at 1 show
        // that nothing was transferred again.
        var later = new AssetBundleManager(world.Catalogue());
        var again = later.LoadAssetAsync<TextAsset>("ui/specialoffers/offer_docks", "", 1f);
        Assert.Equal(0UL, ((AssetBundleHttpLoadingOperation)((AssetBundleLoadAssetFromBundleOperation<TextAsset>)again).Loading).TotalSize);
        world.Finish(again);
        Assert.Equal("docks", again.Result!.Text);
        Assert.Equal(1, world.Files.RequestCount("ui/specialoffers/offer_docks", crc));
    }

    [Fact]
    public void ALoadOfAnArchiveFoundInTheCacheEndsAtFullProgress()
    {
        var bytes = ArchiveBytes.OfTexts(("offer.txt", "docks"));
        world.Remote("ui/specialoffers/offer_docks", bytes);
        // This first load is there only to fill the cache, and it is disposed before the second
        // one begins.
        world.Finish(new AssetBundleManager(world.Catalogue()).LoadAssetAsync<TextAsset>("ui/specialoffers/offer_docks", "", 1f)).DisposeOperation();

        var again = new AssetBundleManager(world.Catalogue()).LoadAssetAsync<TextAsset>("ui/specialoffers/offer_docks", "", 1f);
        var http = (AssetBundleHttpLoadingOperation)((AssetBundleLoadAssetFromBundleOperation<TextAsset>)again).Loading;
        Assert.Equal(1f, http.Download.Progress);
        world.Finish(again);

        Assert.False(again.IsFaulted, again.Error);
        // A cached archive has a total size of 0, so progress cannot come from a ratio of bytes
        // and must reach 1 in another way.
        Assert.Equal(1f, http.Progress);
        Assert.Equal(1f, again.Progress);
    }

    [Fact]
    public void ADownloadFailureFaultsEveryUserAndTheNextLoadStartsAgain()
    {
        var bytes = ArchiveBytes.OfTexts(("offer.txt", "docks"));
        // WrongBody makes the host send content that does not match the listed digest, so the
        // transfer itself succeeds and the check after it fails.
        world.Remote("ui/offer", bytes, r => r with { WrongBody = true });
        var loader = new AssetBundleManager(world.Catalogue());

        var a = loader.LoadAssetAsync<TextAsset>("ui/offer", "", 1f);
        // Both loads begin before either is stepped, so they wait on the same archive and both
        // must receive its error.
        var b = loader.LoadAllAssetAsync("ui/offer", 1f);
        world.Finish(a);
        world.Finish(b);

        Assert.Contains("CRC mismatch", a.Error);
        Assert.Contains("CRC mismatch", b.Error);
        // Publishing again replaces the bad answer. The same loader is used on purpose: if it kept
        // the faulted operation, the third load would get the old error back.
        world.Files.Publish("ui/offer", bytes);
        var c = world.Finish(loader.LoadAssetAsync<TextAsset>("ui/offer", "", 1f));
        Assert.False(c.IsFaulted, c.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAdditiveSceneLoadsFromItsEntryAndGivesItsArchiveBackWhenUnloaded(bool async)
    {
        // The entry is called Forest but its text is ForestArena, and that text selects the
        // registered scene. This is why the load asks for "Forest" while the result is named
        // "ForestArena".
        world.Ship("scenes/arenas/forest", ArchiveBytes.OfTexts(("Forest.scene", "ForestArena")));
        world.Host.Scenes.Register("ForestArena", scene => new GameObject("Ground"));
        var catalogue = world.Catalogue();
        var loader = new AssetBundleManager(catalogue);

        var op = async ? loader.LoadSceneAsync("scenes/arenas/forest", "Forest", true, 1) : loader.LoadScene("scenes/arenas/forest", "Forest", true, 1);
        var progress = world.StepUntilDone(op);

        Assert.False(op.IsFaulted, op.Error);
        Assert.Equal("ForestArena", op.Result!.name);
        Assert.NotNull(GameObject.Find("Ground"));
        // A scene load shows full progress one sample before it ends, unlike the load of all
        // assets, where only the last sample is 1.
        Assert.Equal(new[] { 1f, 1f }, progress.TakeLast(2));
        Assert.Equal(1, catalogue.Operations["scenes/arenas/forest"].Usage);

        op.DisposeOperation();
        // Unloading the scene takes frames, so the scene and the archive are looked up only after
        // the host has stepped.
        world.Host.Step(2);

        Assert.Null(world.Host.Scenes.GetSceneByName("ForestArena"));
        Assert.Empty(catalogue.Operations);
    }

    [Fact]
    public void ASceneWithoutABuilderFaultsNamingArchiveAndScene()
    {
        world.Ship("scenes/lobby", ArchiveBytes.OfTexts(("readme.txt", "x")));
        var op = world.Finish(new AssetBundleManager(world.Catalogue()).LoadSceneAsync("scenes/lobby", "Lobby", false, 1));

        Assert.True(op.IsFaulted);
        Assert.Contains("scenes/lobby", op.Error);
        Assert.Contains("Lobby", op.Error);
    }

    [Fact]
    public void DisposingAnUnfinishedLoadReleasesTheArchive()
    {
        world.Ship("ui/cards", ArchiveBytes.OfTexts(("a.txt", "a")));
        var catalogue = world.Catalogue();
        var op = new AssetBundleManager(catalogue).LoadAssetAsync<TextAsset>("ui/cards", "", 1f);
        // One step gets the load going without finishing it, so the disposal below cancels work in
        // progress.
        op.MoveNext();

        op.DisposeOperation();
        world.Host.Step(3);

        Assert.True(op.IsCancelled);
        Assert.Empty(catalogue.Operations);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisposingALoadWhoseAssetsStillDecodeKeepsTheArchiveUntilTheyAreDone(bool allAssets)
    {
        world.Ship("ui/cards", ArchiveBytes.OfTexts(("a.txt", "a")));
        var catalogue = world.Catalogue();
        var loader = new AssetBundleManager(catalogue);
        var op = allAssets ? (Kestrune.Loading.ILoadingOperation)loader.LoadAllAssetAsync("ui/cards", 1f) : loader.LoadAssetAsync<TextAsset>("ui/cards", "", 1f);
        // The archive operation is fetched now because it leaves catalogue.Operations once
        // released, and the test still needs to inspect it then.
        var archive = catalogue.Operations["ui/cards"];
        // Stepping stops as soon as the archive is open, which leaves the load right before its
        // asset request.
        world.Pump(() =>
        {
            op.MoveNext();
            return archive.Done;
        }, "archive open");
        op.MoveNext(); // starts the request on a worker; its outcome only arrives with the next frame

        op.DisposeOperation();

        // The disposed load keeps its one use while the worker may still be reading from the
        // archive. Dropping it here would unload the archive in the middle of the request.
        Assert.Equal(1, archive.Usage);
        Assert.False(archive.Result!.IsUnloaded);
        world.Pump(() => catalogue.Operations.Count == 0, "archive released after the request");
        Assert.True(archive.IsCancelled);
    }
}
