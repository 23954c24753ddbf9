using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.AssetBundles;

namespace Halvern.Manager;

/// <summary>The template builders of the shell's own content (the card renderer), registered on each new catalogue.</summary>
public static class ContentTemplates
{
    /// <param name="registry">The archives' builders.</param>
    /// <param name="pictures">Answers a picture reference ("archive:asset") with its sprite, or null.</param>
    public static void Register(TemplateBuilderRegistry registry, Func<string, Sprite?> pictures)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(pictures);
        if (!registry.IsRegistered(CardRenderer.TemplateBuilder))
        {
            registry.Register(CardRenderer.TemplateBuilder, static _ => CardRendererTemplate.Build());
        }
        Content.ContentReaders.Register(registry);
        Match.MatchTemplates.Register(registry);
        UI.Chest.ChestTemplate.Register(registry, pictures);
        UI.Lobby.Shop.SpecialOfferTemplate.Register(registry, pictures);
        UI.Lobby.Deck.CardImageTemplate.Register(registry, pictures);
        AssetMapReader.Register(registry, pictures);
    }

    /// <summary>
    /// Everything windows need to find their pictures in the open archives: the builders, the asset maps' picture
    /// references and the inline pictures of texts (prices, amounts), which no text names a sheet for.
    /// </summary>
    public static void Install(AssetBundleLoadManager bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        var pictures = new ArchivePictures(bundles).Resolve;
        Register(bundles.Templates, pictures);
        GameState.Current.WindowPictures = pictures;
        Text.defaultSpriteSheet ??= UI.Chest.ResourceSpriteSheet.Shared;
    }
}
