using Engine.Assets;

namespace Kestrune.AssetBundles;

/// <summary>Unloads archives under the lock that asset requests hold while they decode on a worker.</summary>
internal static class ArchiveRelease
{
    public static void Unload(AssetArchive? archive, bool releaseLoadedAssets)
    {
        if (archive is null)
        {
            return;
        }
        lock (archive)
        {
            archive.Unload(releaseLoadedAssets);
        }
    }
}
