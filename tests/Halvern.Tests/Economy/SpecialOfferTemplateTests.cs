using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.UI.Lobby.Shop;

namespace Halvern.Tests.Economy;

/// <summary>A special offer's card is drawn over the panel picture its archive names, and stays a plain panel without it.</summary>
public sealed class SpecialOfferTemplateTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_card_shows_its_archive_panel_picture_when_there_is_one(bool found)
    {
        using var host = new HeadlessHost();
        var panel = new Sprite(new Texture(36, 16, "offer_forge"), new Rect(0, 0, 36, 16), new Vector2(0.5f, 0.5f));
        var asked = new List<string>();
        var registry = new TemplateBuilderRegistry();
        SpecialOfferTemplate.Register(registry, reference =>
        {
            asked.Add(reference);
            return found ? panel : null;
        });
        var template = TemplateAsset.Parse("offer_forge", Encoding.UTF8.GetBytes("""{"builder": "specialOfferPanel", "picture": "offer_forge.png", "frame": "ui/frames:gem"}"""), "test");
        var card = (GameObject)registry.Build(template);
        Assert.Equal(["ui/specialoffers/offer_forge:offer_forge.png"], asked);
        var background = card.GetComponent<Image>()!;
        Assert.Equal(found ? panel : null, background.sprite);
        // A picture carries its own colours; the plain panel keeps the offer red.
        Assert.Equal(found ? Color.white : new Color(0.55f, 0.2f, 0.18f, 1f), background.color);
    }
}
