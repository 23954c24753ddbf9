/*
 * Builds the purchase question in code and stores its labels and buttons in the PopupBuyItem
 * fields that Set, SetPending and Awake work on.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Economy;

/// <summary>Builds <see cref="PopupBuyItem"/>: a shaded screen, the panel with what and price, buy and close.</summary>
public static class PopupBuyItemLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupBuyItem>();
        Panel(window.transform, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = Panel(window.transform, "Panel", PanelFill, 0.1f, 0.35f, 0.9f, 0.65f);
        window.title = Label(panel.transform, "Title", string.Empty, 48, Ink, 0.05f, 0.62f, 0.95f, 0.92f);
        window.price = Label(panel.transform, "Price", string.Empty, 44, Ink, 0.05f, 0.38f, 0.95f, 0.6f);
        // The numbers are left, bottom, right and top as fractions of the panel: buy ends at 0.48
        // and close starts at 0.52.
        window.buyButton = Button(panel.transform, "Buy", "Buy", Accept, 0.1f, 0.06f, 0.48f, 0.32f);
        window.closeButton = Button(panel.transform, "Close", "Close", Close, 0.52f, 0.06f, 0.9f, 0.32f);
    }
}
