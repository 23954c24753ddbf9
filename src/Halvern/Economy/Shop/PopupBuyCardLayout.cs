/*
 * Assembles the daily card window in code: a window root, a shaded panel on it, then the parts,
 * each stored in the PopupBuyCard field that its setters and OnPurchase work with. cardSounds is
 * left empty, which makes the window load its own.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Shop;

/// <summary>Builds <see cref="PopupBuyCard"/>: the card, its copies, the held-cards bar, Buy and close, and a copies burst per rarity.</summary>
public static class PopupBuyCardLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupBuyCard>();
        var panel = ShadedPanel(window.transform, new Rect(0.1f, 0.28f, 0.8f, 0.44f)).transform;
        window.cardView = ShopParts.CardPicture(panel, "Card", 0.3f, 0.5f, 0.7f, 0.95f, 0.78f);
        window.amount = Label(panel, "Amount", string.Empty, 48, Ink, 0.1f, 0.4f, 0.9f, 0.49f);
        window.collector = Bar(panel, "Owned", Gem, 32, 0.15f, 0.3f, 0.85f, 0.37f);
        window.buyButton = Button(panel, "Buy", string.Empty, Accept, 0.1f, 0.05f, 0.62f, 0.24f);
        // The price is the buy button's own text, empty until the Price setter fills it.
        window.price = window.buyButton.GetComponentInChildren<Engine.UI.Text>(true);
        window.closeButton = Button(panel, "Close", "X", Close, 0.68f, 0.05f, 0.9f, 0.24f);
        // The position in RarityColors becomes the emitter's index, and OnPurchase picks
        // emitors[_rarity], so the third colour serves rarity 2.
        window.emitors = [.. ShopParts.RarityColors.Select((color, rarity) => CounterEmitter(window.transform, "Copies" + rarity, color))];
        ShopParts.UseResourceIcons(window);
    }
}
