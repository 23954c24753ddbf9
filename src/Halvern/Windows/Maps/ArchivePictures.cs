using Engine.Assets;
using Engine.Rendering;
using Kestrune.AssetBundles;

namespace Halvern.Windows;

/// <summary>
/// Resolves picture references ("archive:asset") against the archives the load manager holds open; a map's archive
/// names its picture archives as dependencies, so they are open when the map is built. Each picture becomes one sprite.
/// </summary>
public sealed class ArchivePictures(AssetBundleLoadManager loads)
{
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    public Sprite? Resolve(string reference)
    {
        if (sprites.TryGetValue(reference, out var known) && known?.texture.IsReleased != true)
        {
            return known;
        }
        int colon = reference.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == reference.Length - 1)
        {
            return null;
        }
        var archiveName = loads.GetFinalBundleName(reference[..colon]);
        Sprite? sprite = null;
        if (loads.Operations.TryGetValue(archiveName, out var op) && op.Result is AssetArchive archive && !archive.IsUnloaded && archive.Has(reference[(colon + 1)..]))
        {
            sprite = archive.Load(reference[(colon + 1)..]) switch
            {
                Sprite s => s,
                Texture t => Sprite.Create(t),
                _ => null,
            };
        }
        sprites[reference] = sprite;
        return sprite;
    }
}
