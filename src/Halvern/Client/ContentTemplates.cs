using Engine.Assets;
using Halvern.Windows;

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
}
