using Engine.Assets;
using Engine.Rendering;
using Halvern.Windows;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The shipped look-up maps and pictures for scenes and windows shown without the game's loading: archives opened
/// straight from the content folder, maps read from them, and a card renderer over the card map.
/// </summary>
public static class SampleArt
{
    /// <summary>Opens the named archives (the build's variant where the plain one is absent).</summary>
    public static Dictionary<string, AssetArchive> OpenArchives(string contentRoot, params string[] names)
    {
        var root = Path.Combine(contentRoot, "AssetBundles", "Android");
        var variant = GraphicSettings.GetBundleVariant();
        var archives = new Dictionary<string, AssetArchive>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var plain = Path.Combine(root, name + ".bundle");
            var path = File.Exists(plain) ? plain : Path.Combine(root, $"{name}.{variant}.bundle");
            archives[name] = AssetArchive.Open(path, name);
        }
        return archives;
    }

    /// <summary>The map "ui/assetmaps/NAME" with its pictures resolved in <paramref name="archives"/>.</summary>
    public static AssetMap Map(Dictionary<string, AssetArchive> archives, string name) =>
        AssetMapReader.Read(archives["ui/assetmaps/" + name].LoadTemplate(name), reference => Picture(archives, reference));

    /// <summary>A fresh card renderer drawing with <paramref name="cards"/>.</summary>
    public static CardRenderer CardRenderer(CardMap cards)
    {
        var renderer = CardRendererTemplate.Build().GetComponent<CardRenderer>()!;
        renderer.cardView!.cardMap = cards;
        Halvern.Windows.CardRenderer.Clear();
        return renderer;
    }

    /// <summary>The chest of the archive "ui/chests/ID", dressed with its pictures as the game builds it.</summary>
    public static Engine.Core.GameObject Chest(string contentRoot, string id)
    {
        var archive = OpenArchives(contentRoot, "ui/chests/" + id)["ui/chests/" + id];
        return Halvern.UI.Chest.ChestTemplate.Build(archive.LoadTemplate(id), name => archive.Has(name) && archive.Load(name) is Texture t ? Sprite.Create(t) : null);
    }

    private static Sprite? Picture(Dictionary<string, AssetArchive> archives, string reference)
    {
        int colon = reference.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !archives.TryGetValue(reference[..colon], out var archive) || !archive.Has(reference[(colon + 1)..]))
        {
            return null;
        }
        return archive.Load(reference[(colon + 1)..]) is Texture t ? Sprite.Create(t) : null;
    }
}
