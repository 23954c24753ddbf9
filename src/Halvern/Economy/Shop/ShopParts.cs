using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Content;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Loading;
using Kestrune.UI.View;
using Color = Engine.Mathematics.Color;

namespace Halvern.UI.Lobby.Shop;

/// <summary>Pieces the shop's layouts share.</summary>
public static class ShopParts
{
    /// <summary>The colour of the bought copies' particles, by card rarity (common, rare, epic, unique, hero).</summary>
    public static readonly Color[] RarityColors =
    [
        new(0.62f, 0.74f, 0.88f, 1f),
        new(0.96f, 0.62f, 0.22f, 1f),
        new(0.72f, 0.40f, 0.92f, 1f),
        new(0.98f, 0.86f, 0.30f, 1f),
        new(0.96f, 0.36f, 0.32f, 1f),
    ];

    /// <summary>
    /// The collection's card picture in an area of <paramref name="parent"/> (anchors as fractions): the card keeps
    /// the renderer's size, centred and scaled by <paramref name="scale"/>.
    /// </summary>
    public static CardView CardPicture(Transform parent, string name, float xMin, float yMin, float xMax, float yMax, float scale)
    {
        var area = WindowRoot.Place(WindowRoot.Child(parent, name), xMin, yMin, xMax, yMax);
        var picture = WindowRoot.Child<Image>(area, "CardView");
        picture.color = Color.white;
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        var rect = picture.rectTransform;
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(CardRenderer.CARD_WIDTH, CardRenderer.CARD_HEIGHT);
        rect.localScale = new Vector3(scale, scale, 1f);
        return picture.gameObject.AddComponent<CardView>();
    }

    /// <summary>Gives every text of a window (its templates included) the price and amount icons.</summary>
    public static void UseResourceIcons(Component window)
    {
        ArgumentNullException.ThrowIfNull(window);
        foreach (var text in window.GetComponentsInChildren<Text>(includeInactive: true))
        {
            ResourceSpriteSheet.Use(text);
        }
    }

    /// <summary>Where the shop popups' sounds come from: the interface sounds (the chest flips' rarities, "reward").</summary>
    public const string SoundsPath = "audio/sfx/ui";

    /// <summary>The sound a gold or hero purchase plays.</summary>
    public const string PurchaseSound = "reward";

    /// <summary>
    /// Loads the interface sounds for <paramref name="owner"/> and hands them over while it lives; null (and nothing
    /// loaded) without a content source, as for a window shown alone.
    /// </summary>
    public static ILoadingOperation? LoadSounds(Component owner, Action<Dictionary<string, SoundEvent>> use)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(use);
        if (ContentInstancier.loader is null)
        {
            return null;
        }
        return ContentInstancier.GetSoundEvents(SoundsPath, events =>
        {
            if (events is not null && EngineObject.IsAlive(owner))
            {
                use(events);
            }
        });
    }
}
