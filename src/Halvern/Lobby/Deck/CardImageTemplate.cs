using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halvern.Content;
using Halvern.Windows;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// Builds the card pictures of the "ui/images/" archives (the card info's picture, the deck page's hero): a picture
/// object showing the archive's texture at its size in interface units.
/// </summary>
public static class CardImageTemplate
{
    public const string Builder = "cardImage";

    /// <param name="registry">The archives' builders.</param>
    /// <param name="pictures">Answers a picture reference ("archive:asset") with its sprite, or null.</param>
    public static void Register(TemplateBuilderRegistry registry, Func<string, Sprite?> pictures)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(pictures);
        if (!registry.IsRegistered(Builder))
        {
            registry.Register(Builder, template => Build(template.Name, template.GetString("picture"), pictures));
        }
    }

    /// <summary>The picture object; without its texture (an archive missing it) an empty frame of the same size.</summary>
    public static GameObject Build(string name, string picture, Func<string, Sprite?> pictures)
    {
        var root = new GameObject(name, rectTransform: true);
        root.layer = LayerMask.NameToLayer("UI");
        var image = root.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        // The template's archive is open while it is built: its texture is found there by name.
        var sprite = picture.Length == 0 ? null : pictures(ContentInstancier.CardImageFolder + name + ":" + picture);
        image.sprite = sprite;
        image.enabled = sprite is not null;
        ((RectTransform)root.transform).sizeDelta = sprite is null
            ? new Vector2(128f, 160f)
            : new Vector2(sprite.rect.width, sprite.rect.height) * GraphicSettings.PictureFactor;
        return root;
    }

    /// <summary>
    /// Puts a card picture into <paramref name="parent"/>, filling it with the picture's own proportions: a window's
    /// picture area is larger than the picture's size in interface units.
    /// </summary>
    public static void Fill(GameObject picture, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(picture);
        picture.transform.SetParent(parent, false);
        picture.transform.localScale = Vector3.One;
        picture.transform.localPosition = Vector3.Zero;
        if (picture.transform is RectTransform rect)
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = Vector2.Zero;
            rect.sizeDelta = Vector2.Zero;
        }
        if (picture.GetComponent<Image>() is { } image)
        {
            image.preserveAspect = true;
        }
    }
}
