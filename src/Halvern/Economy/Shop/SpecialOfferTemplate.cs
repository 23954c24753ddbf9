using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;
using Color = Engine.Mathematics.Color;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// The "specialOfferPanel" template builder of the special offer archives: a <see cref="SpecialOfferWidget"/> card
/// with the offer's title, a countdown, three content slots (an item, a card, a chest), the price button, and the
/// info and close buttons.
/// </summary>
public static class SpecialOfferTemplate
{
    public const string Builder = "specialOfferPanel";

    public static readonly Vector2 Size = new(900f, 400f);

    /// <param name="registry">The archives' builders.</param>
    /// <param name="pictures">Answers a picture reference ("archive:asset") with its sprite, or null.</param>
    public static void Register(TemplateBuilderRegistry registry, Func<string, Engine.Rendering.Sprite?> pictures)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(pictures);
        if (!registry.IsRegistered(Builder))
        {
            registry.Register(Builder, template => Build(template.Name, template.GetString("picture", "") is { Length: > 0 } picture
                ? pictures(Content.ContentInstancier.SpecialOfferFolder + template.Name + ":" + picture)
                : null));
        }
    }

    /// <summary>Builds the card over its panel picture (a flat panel without one), inactive until it is placed.</summary>
    public static GameObject Build(string name, Engine.Rendering.Sprite? panel = null)
    {
        var root = new GameObject(name, rectTransform: true);
        root.SetActive(false);
        root.layer = LayerMask.NameToLayer("UI");
        ((RectTransform)root.transform).sizeDelta = Size;
        var background = root.AddComponent<Image>();
        background.color = new Color(0.55f, 0.2f, 0.18f, 1f);
        if (panel is not null)
        {
            background.sprite = panel;
            background.color = Color.white;
        }
        var widget = root.AddComponent<SpecialOfferWidget>();
        var t = root.transform;
        Outline(Display(Label(t, "Title", Gui(name + "_title"), 52, Color.white, 0.04f, 0.8f, 0.7f, 0.96f))).alignment = TextAnchor.MiddleLeft;
        var countdown = Outline(Display(Label(t, "Countdown", string.Empty, 36, Color.white, 0.4f, 0.8f, 0.8f, 0.96f)));
        widget.counter = countdown.gameObject.AddComponent<Countdown>();
        widget.counter.uiText = countdown;
        widget.infoButton = Button(t, "Info", "?", new Color(0.26f, 0.46f, 0.78f, 1f), 0.82f, 0.84f, 0.9f, 0.98f);
        widget.closeButton = Button(t, "Close", "X", Close, 0.91f, 0.84f, 0.99f, 0.98f);

        // The chest slot comes first: a chest row takes the first slot that may hold it.
        var chest = Slot<ChestItemInfo>(t, "Chest", 0.03f);
        chest.chestParent = WindowRoot.Place(WindowRoot.Child(chest.transform, "ChestParent"), 0.5f, 0.6f, 0.5f, 0.6f);
        // The name lies over the chest's picture: outlined, so it reads over the wood and brass.
        var chestName = Outline(Label(chest.transform, "Name", string.Empty, 28, Color.white, 0f, 0.2f, 1f, 0.32f));
        chestName.gameObject.AddComponent<TextField>();
        chest.chestName = chestName.gameObject.AddComponent<LocalizeText>();
        var card = Slot<CardItemInfo>(t, "Card", 0.35f);
        card.view = Panel(card.transform, "Picture", Color.white, 0.25f, 0.3f, 0.75f, 0.95f);
        card.view.raycastTarget = false;
        card.view.preserveAspect = true;

        Slot<ItemInfo>(t, "Item", 0.67f);

        widget.button = Button(t, "Purchase", string.Empty, Accept, 0.3f, 0.03f, 0.7f, 0.18f);
        widget.price = widget.button.GetComponentInChildren<Text>(true);
        ShopParts.UseResourceIcons(widget);
        return root;
    }

    private static T Slot<T>(Transform parent, string name, float xMin)
        where T : ItemInfo, new()
    {
        var slot = UiSkin.Apply(Panel(parent, name, new Color(0f, 0f, 0f, 0.25f), xMin, 0.2f, xMin + 0.3f, 0.8f), UiSkin.Plate);
        slot.raycastTarget = false;
        var info = slot.gameObject.AddComponent<T>();
        info.amount = Outline(Display(Label(slot.transform, "Amount", string.Empty, 34, Color.white, 0f, 0f, 1f, 0.2f)));
        return info;
    }
}
