using Engine.Assets;
using Engine.UI;
using Halvern.Windows;
using Kestrune.AssetBundles;

namespace Halvern.Manager;

/// <summary>The template builders of the shell's own content (the card renderer), registered on each new catalogue.</summary>
public static class ContentTemplates
{
    public static void Register(TemplateBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (!registry.IsRegistered(CardRenderer.TemplateBuilder))
        {
            registry.Register(CardRenderer.TemplateBuilder, static _ => CardRendererTemplate.Build());
        }
        Content.ContentReaders.Register(registry);
        Match.MatchTemplates.Register(registry);
        UI.Chest.ChestTemplate.Register(registry);
        UI.Lobby.Shop.SpecialOfferTemplate.Register(registry);
        UI.Lobby.Deck.CardImageTemplate.Register(registry);
    }

    /// <summary>
    /// Everything windows need to find their pictures in the open archives: the builders, the asset maps' picture
    /// references and the inline pictures of texts (prices, amounts), which no text names a sheet for.
    /// </summary>
    public static void Install(AssetBundleLoadManager bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        Register(bundles.Templates);
        AssetMapReader.Pictures = new ArchivePictures(bundles).Resolve;
        AssetMapReader.Register(bundles.Templates, AssetMapReader.Pictures);
        Text.defaultSpriteSheet ??= UI.Chest.ResourceSpriteSheet.Shared;
    }
}
