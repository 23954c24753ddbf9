using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Economy;

/// <summary>Builds <see cref="ShopView"/>: title, the special offers, then the gold, chest and daily card sections.</summary>
public static class ShopViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<ShopView>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, "Shop");
        view.section = Label(root, "Section", string.Empty, 40, Gold, 0.05f, 0.82f, 0.95f, 0.86f);
        var offers = Panel(root, "Offers", PanelFill, 0.05f, 0.72f, 0.95f, 0.81f);
        view.offerLines = Label(offers.transform, "Lines", string.Empty, 36, Ink, 0.04f, 0.02f, 0.96f, 0.98f);

        Label(root, "CardsTitle", "Daily cards", 40, Gold, 0.05f, 0.66f, 0.95f, 0.71f);
        view.cardOffers = Row(root, "Card", 6, 3, 0.46f, 0.66f);
        Label(root, "ChestsTitle", "Chests", 40, Gold, 0.05f, 0.40f, 0.95f, 0.45f);
        view.chestOffers = Row(root, "Chest", 2, 2, 0.30f, 0.40f);
        Label(root, "GoldTitle", "Gold", 40, Gold, 0.05f, 0.24f, 0.95f, 0.29f);
        view.goldPacks = Row(root, "GoldPack", 3, 3, 0.12f, 0.24f);
    }

    // Slots in rows of perRow between yMin and yMax, top row first.
    private static Button[] Row(Transform root, string name, int count, int perRow, float yMin, float yMax)
    {
        var rows = (count + perRow - 1) / perRow;
        var height = (yMax - yMin) / rows;
        var width = 0.9f / perRow;
        var slots = new Button[count];
        for (var i = 0; i < count; i++)
        {
            var x = 0.05f + (i % perRow) * width;
            var top = yMax - (i / perRow) * height;
            slots[i] = Button(root, name + i, string.Empty, Accept, x + 0.01f, top - height + 0.005f, x + width - 0.01f, top - 0.005f);
            slots[i].GetComponentInChildren<Text>(true)!.fontSize = 30;
        }
        return slots;
    }
}
