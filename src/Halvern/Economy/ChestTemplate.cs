using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Content;
using Kestrune.UI.View;

namespace Halvern.UI.Chest;

/// <summary>
/// The "chest" template builder of the chest archives: a <see cref="ChestWidget"/> drawn as a flat chest in the
/// template's "fill" colour with its "letter", a lid that rises, a glow while open, and the shared chest controller.
/// </summary>
public static class ChestTemplate
{
    public const string Builder = "chest";

    /// <summary>The chest picture's size in interface units.</summary>
    public static readonly Vector2 Size = new(260f, 210f);

    /// <param name="registry">The archives' builders.</param>
    /// <param name="pictures">Answers a picture reference ("archive:asset") with its sprite, or null.</param>
    public static void Register(TemplateBuilderRegistry registry, Func<string, Sprite?> pictures)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(pictures);
        if (!registry.IsRegistered(Builder))
        {
            registry.Register(Builder, template => Build(template, name => pictures(ContentInstancier.ChestFolder + template.Name + ":" + name)));
        }
    }

    /// <summary>Builds the chest object (inactive until a pool hands it out).</summary>
    public static GameObject Build(string name, Color fill, string letter)
    {
        var root = new GameObject(name, rectTransform: true);
        root.layer = LayerMask.NameToLayer("UI");
        var rect = (RectTransform)root.transform;
        rect.sizeDelta = Size;
        root.AddComponent<Animator>().runtimeAnimatorController = ChestAnimations.Controller();
        var widget = root.AddComponent<ChestWidget>();

        var chest = WindowRoot.Child(root.transform, "Chest");
        chest.sizeDelta = Size;
        widget.chest = chest;

        var glow = WindowRoot.Child<Image>(chest, "OpenFx");
        glow.color = new Color(1f, 0.9f, 0.45f, 0.55f);
        glow.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(glow, Halvern.Windows.Audit.AuditRule.OutsideParent, "the glow of an opening chest shines past it");
        Span(glow.rectTransform, new Vector2(-30f, 40f), Size + new Vector2(60f, 60f));
        glow.gameObject.SetActive(false);
        widget.openFx = glow.gameObject;

        var body = WindowRoot.Child<Image>(chest, "Body");
        body.color = fill;
        body.raycastTarget = false;
        Span(body.rectTransform, Vector2.Zero, new Vector2(Size.X, Size.Y * 0.62f));

        var band = WindowRoot.Child<Image>(body.transform, "Band");
        band.color = Darker(fill, 0.55f);
        band.raycastTarget = false;
        WindowRoot.Place(band.rectTransform, 0.44f, 0f, 0.56f, 1f);

        var label = WindowRoot.Child<Text>(body.transform, "Letter");
        label.font = Text.defaultFont;
        label.fontSize = 72;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        label.text = letter;
        WindowRoot.Place(label.rectTransform, 0f, 0f, 1f, 1f);

        var lid = WindowRoot.Child<Image>(chest, "Lid");
        lid.color = Darker(fill, 0.8f);
        lid.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(lid, Halvern.Windows.Audit.AuditRule.OutsideParent, "the lid flies up off the chest as it opens");
        Span(lid.rectTransform, new Vector2(0f, Size.Y * 0.62f), new Vector2(Size.X, Size.Y * 0.38f));
        widget.topAnimation = lid.rectTransform;

        // Up quickly, over in a gentle arc, a small settle at the end.
        widget.heightCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 0.35f), new Keyframe(1f, 0f));
        widget.slideCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 0.92f), new Keyframe(1f, 1f));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the chest of a template and puts its drawings on it, when the template names them: the body (its letter
    /// and band go), the lid that rises, and the burst of light behind the open chest; <paramref name="pictures"/>
    /// finds a picture of the template's archive by name.
    /// </summary>
    public static GameObject Build(TemplateAsset template, Func<string, Sprite?> pictures)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(pictures);
        var root = Build(template.Name, ReadFill(template), template.GetString("letter", "?"));
        var chest = root.transform.Find("Chest");
        if (chest is null)
        {
            return root;
        }
        if (Dress("body", "Body") is { } body)
        {
            body.Find("Band")?.gameObject.SetActive(false);
            body.Find("Letter")?.gameObject.SetActive(false);
        }
        Dress("lid", "Lid");
        Dress("glow", "OpenFx");
        return root;

        // Puts the template's picture under <key> on the chest's part; answers the part when it got one.
        Transform? Dress(string key, string part)
        {
            if (template.GetString(key, "") is not { Length: > 0 } name || pictures(name) is not { } sprite
                || chest.Find(part)?.GetComponent<Image>() is not { } image)
            {
                return null;
            }
            image.sprite = sprite;
            image.color = Color.white;
            return image.transform;
        }
    }

    private static void Span(RectTransform element, Vector2 bottomLeft, Vector2 size)
    {
        // Positions are given from the chest's bottom-left corner, the chest being centred on its widget.
        element.anchorMin = element.anchorMax = new Vector2(0.5f, 0.5f);
        element.pivot = new Vector2(0f, 0f);
        element.sizeDelta = size;
        element.anchoredPosition = bottomLeft - (Size * 0.5f);
    }

    private static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    private static Color ReadFill(TemplateAsset template)
    {
        var text = template.GetString("fill", "#8a6a3a");
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        }
        throw new InvalidDataException($"chest template '{template.Name}': its 'fill' must be a colour like #a1b2c3, not '{text}'");
    }
}
