using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.StateMachine.Behaviour;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>
/// The decorations that follow a chest slot's state, built in code: behind the chest a turning glow while it is open;
/// in the slot's corner a padlock while locked, an hourglass while counting down, a star while stars are collected.
/// Each group is a selector that shows the child named after the slot's state.
/// </summary>
public static class ChestSlotDecorations
{
    public const int IconSize = 64;

    private enum Icon
    {
        Lock,
        Hourglass,
        Star,
        Glow,
    }

    private static Texture? sheet;
    private static Texture? starTexture;
    private static Material? starParticles;
    private static Sprite?[]? sprites;

    /// <summary>The material flying stars are drawn with: the star picture alone on its texture, made once.</summary>
    public static Material StarParticles() => starParticles ??= new Material("Sprites/Default")
    {
        Name = "flying stars",
        // Particles read their texture the other way up from images.
        mainTexture = starTexture ??= Draw(Icon.Star, 1, "flying star"),
    };

    /// <summary>Adds the decorations under <paramref name="slot"/>: the glow as its first child (behind the chest), the badges as its last.</summary>
    public static void Build(ChestSlotWidget slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var back = Group(slot, "StateBack");
        back.SetAsFirstSibling();
        var glow = Picture(back, ChestSlotWidget.SlotState.Open.ToString(), Icon.Glow, new Color(1f, 1f, 0.92f, 1f), 0.5f, 0.45f, 1.9f);
        glow.gameObject.AddComponent<RotateOverTime>().rotation = new Vector3(0f, 0f, -40f);
        Halvern.Windows.Audit.AuditException.Mark(glow, Halvern.Windows.Audit.AuditRule.OutsideParent, "the glow of a chest ready to open shines past its slot");
        Select(back);

        var badges = Group(slot, "StateBadges");
        badges.SetAsLastSibling();
        Badge(badges, ChestSlotWidget.SlotState.Locked, Icon.Lock, new Color(0.82f, 0.84f, 0.88f, 1f));
        Badge(badges, ChestSlotWidget.SlotState.Opening, Icon.Hourglass, new Color(1f, 0.85f, 0.5f, 1f));
        Badge(badges, ChestSlotWidget.SlotState.Stars, Icon.Star, new Color(1f, 0.85f, 0.2f, 1f));
        Select(badges);
    }

    /// <summary>The picture of a decoration by state name ("Locked", "Opening", "Stars", "Open"), drawn once.</summary>
    public static Sprite SpriteOf(ChestSlotWidget.SlotState state) => Sprite(state switch
    {
        ChestSlotWidget.SlotState.Locked => Icon.Lock,
        ChestSlotWidget.SlotState.Opening => Icon.Hourglass,
        ChestSlotWidget.SlotState.Stars => Icon.Star,
        ChestSlotWidget.SlotState.Open => Icon.Glow,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "an empty slot has no decoration"),
    });

    private static RectTransform Group(ChestSlotWidget slot, string name) =>
        WindowRoot.Place(WindowRoot.Child(slot.transform, name), 0f, 0f, 1f, 1f);

    // Added once the children exist: the selector learns them when it registers with the slot.
    private static void Select(RectTransform group)
    {
        var selector = group.gameObject.AddComponent<SelectorBehaviour>();
        // The slot's states are named plainly ("Open"), not after the widget's class.
        selector.useDriveName = false;
        if (selector.childrenNameHash.Count == 0)
        {
            // Inside a layout build, Awake (and so the registration) comes after this: set the flag first.
            return;
        }
        selector.Unregister();
        selector.Register();
    }

    private static void Badge(RectTransform parent, ChestSlotWidget.SlotState state, Icon icon, Color color) =>
        Picture(parent, state.ToString(), icon, color, 0.86f, 0.82f, 0.36f);

    // A square picture centred at (x, y) of the parent; `size` scales it (1 is about 140 canvas units).
    private static Image Picture(RectTransform parent, string name, Icon icon, Color color, float x, float y, float size)
    {
        var rect = WindowRoot.Child(parent, name);
        rect.anchorMin = rect.anchorMax = new Vector2(x, y);
        rect.pivot = new Vector2(0.5f, 0.5f);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = Sprite(icon);
        image.color = color;
        image.raycastTarget = false;
        image.preserveAspect = true;
        rect.sizeDelta = new Vector2(IconSize * 2.2f * size, IconSize * 2.2f * size);
        rect.gameObject.SetActive(false);
        return image;
    }

    private static Sprite Sprite(Icon icon)
    {
        sprites ??= new Sprite?[4];
        return sprites[(int)icon] ??= new Sprite(Sheet(), new Rect((int)icon * IconSize, 0, IconSize, IconSize), new Vector2(0.5f, 0.5f));
    }

    private static Texture Sheet() => sheet ??= Draw(Icon.Lock, 4, "chest slot decorations");

    // `count` icons side by side from `first` on.
    private static Texture Draw(Icon first, int count, string name)
    {
        var t = new Texture(IconSize * count, IconSize, name);
        for (int i = 0; i < count; i++)
        {
            for (int y = 0; y < IconSize; y++)
            {
                for (int x = 0; x < IconSize; x++)
                {
                    // Centred coordinates from -1 to 1, y up (the texture's row 0 is its top).
                    float u = ((x + 0.5f) / IconSize * 2f) - 1f, v = 1f - ((y + 0.5f) / IconSize * 2f);
                    t.SetPixel((i * IconSize) + x, y, Shade(first + i, u, v));
                }
            }
        }
        t.Apply();
        return t;
    }

    // White shapes with a dark rim (tinted by the image colour); the glow is a soft ray pattern.
    private static Color32 Shade(Icon icon, float u, float v)
    {
        var clear = new Color32(255, 255, 255, 0);
        var rim = new Color32(45, 35, 30, 255);
        var fill = new Color32(255, 255, 255, 255);
        switch (icon)
        {
            case Icon.Glow:
                {
                    float d = MathF.Sqrt((u * u) + (v * v));
                    if (d >= 1f)
                    {
                        return clear;
                    }
                    // Strong out to the rim, where it shows around the chest picture that covers its middle.
                    float rays = 0.5f + (0.5f * MathF.Pow(MathF.Abs(MathF.Cos(MathF.Atan2(v, u) * 6f)), 2f));
                    float a = MathF.Pow(Math.Clamp((1f - d) * 1.8f, 0f, 1f), 1.2f) * rays;
                    return new Color32(255, 255, 255, (byte)Math.Clamp(a * 255f, 0f, 255f));
                }
            case Icon.Lock:
                {
                    bool body = MathF.Abs(u) <= 0.62f && v >= -0.85f && v <= 0.05f;
                    bool bodyRim = MathF.Abs(u) <= 0.72f && v >= -0.95f && v <= 0.15f;
                    float r = MathF.Sqrt((u * u) + ((v - 0.15f) * (v - 0.15f)));
                    bool shackle = v > 0.1f && r >= 0.28f && r <= 0.46f;
                    bool shackleRim = v > 0.05f && r >= 0.2f && r <= 0.56f;
                    bool keyhole = (u * u) + ((v + 0.32f) * (v + 0.32f)) <= 0.018f || (MathF.Abs(u) <= 0.05f && v <= -0.32f && v >= -0.62f);
                    return (body && !keyhole) || shackle ? fill : bodyRim || shackleRim ? rim : clear;
                }
            case Icon.Hourglass:
                {
                    float w = MathF.Abs(v) * 0.7f;
                    bool glass = MathF.Abs(v) <= 0.72f && MathF.Abs(u) <= w + 0.06f;
                    bool glassRim = MathF.Abs(v) <= 0.8f && MathF.Abs(u) <= w + 0.16f;
                    bool caps = MathF.Abs(u) <= 0.72f && MathF.Abs(v) >= 0.72f && MathF.Abs(v) <= 0.94f;
                    return caps ? rim : glass ? fill : glassRim ? rim : clear;
                }
            default:
                {
                    float r = MathF.Sqrt((u * u) + (v * v));
                    float a = MathF.Atan2(u, v);
                    // A five-pointed star: the radius swings between the inner and outer point along each fifth of a turn.
                    float sector = MathF.Abs(((a / (MathF.PI * 2f / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
                    float edge = 0.42f + (0.53f * sector * sector);
                    return r <= edge - 0.1f ? fill : r <= edge ? rim : clear;
                }
        }
    }
}
