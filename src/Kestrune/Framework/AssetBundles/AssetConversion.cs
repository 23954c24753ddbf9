using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Kestrune.Sprites;

namespace Kestrune.AssetBundles;

/// <summary>Turns what an archive holds into the type a load asks for: a sprite from a texture, a scene object from a template.</summary>
internal static class AssetConversion
{
    /// <summary>The asset as a <typeparamref name="T"/>; main thread (templates build scene objects).</summary>
    /// <exception cref="InvalidCastException">The asset cannot be had as a <typeparamref name="T"/>; the message names the archive and asset.</exception>
    public static T Convert<T>(object asset, TemplateBuilderRegistry templates, string archive, string assetName)
        where T : class
    {
        if (asset is T direct)
        {
            return direct;
        }
        if (typeof(T) == typeof(Sprite) && asset is Texture texture)
        {
            return (T)(object)Sprite.Create(texture);
        }
        if (typeof(T) == typeof(SpriteAnimation) && asset is SpriteSheetAsset sheet)
        {
            try
            {
                return (T)(object)SpriteAnimationReader.Read(sheet, archive);
            }
            catch (FormatException e)
            {
                throw new InvalidCastException(e.Message, e);
            }
        }
        if (asset is TemplateAsset template && (typeof(T) == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeof(T))))
        {
            var built = templates.Build(template);
            var go = built as GameObject ?? (built as Component)?.gameObject;
            if (go is not null && (go as T ?? go.GetComponent(typeof(T)) as T) is { } result)
            {
                return result;
            }
            throw new InvalidCastException($"archive '{archive}', asset '{Describe(assetName)}': template builder '{template.Builder}' made a {built.GetType().Name}, not a {typeof(T).Name}");
        }
        throw new InvalidCastException($"archive '{archive}', asset '{Describe(assetName)}': is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public static string Describe(string assetName) => assetName.Length == 0 ? "(main asset)" : assetName;
}
