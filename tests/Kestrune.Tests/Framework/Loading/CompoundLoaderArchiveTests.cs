/*
 * Checks that CompoundLoader sees the archive download that an asset load depends on, using a real
 * AssetBundleManager over a simulated world.
 */
using Kestrune.Loading;

namespace Kestrune.Tests.Framework.Loading;

public sealed class CompoundLoaderArchiveTests : IDisposable
{
    private readonly Kestrune.Tests.AssetBundles.ArchiveWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AnArchiveDownloadBehindAnAssetLoadCountsInTheTotals()
    {
        var bytes = TestSupport.ArchiveBytes.OfTexts(("offer.txt", "docks"));
        world.Remote("ui/offer", bytes);
        var loader = new Kestrune.AssetBundles.AssetBundleManager(world.Catalogue());
        var asset = loader.LoadAssetAsync<Engine.Assets.TextAsset>("ui/offer", "", 2f);

        var compound = new CompoundLoader([[asset]]);
        // The loader was given just the asset load, so this total must come from the download
        // among its dependants.
        Assert.Equal((ulong)bytes.Length, compound.TotalToDownload);

        // The condition itself advances the loader: each check calls MoveNext, and pumping ends
        // when that returns false.
        world.Pump(() => !compound.MoveNext(), "the compound load");
        // The total still includes the archive after its download finished during this load.
        Assert.Equal((ulong)bytes.Length, compound.TotalDownloaded);
        Assert.False(compound.IsFaulted, compound.Error);
        compound.DisposeOperation();
    }
}
