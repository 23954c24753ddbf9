using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby;

/// <summary>Pieces the lobby's layouts share: counters, bars and badges.</summary>
public static class LobbyParts
{
    public static readonly Color BarFill = new(0.11f, 0.14f, 0.21f, 0.94f);
    public static readonly Color Gold = new(0.93f, 0.75f, 0.28f, 1f);
    public static readonly Color Gem = new(0.36f, 0.78f, 0.55f, 1f);
    public static readonly Color Xp = new(0.40f, 0.62f, 0.95f, 1f);
    public static readonly Color Badge = new(0.86f, 0.22f, 0.20f, 1f);
    public static readonly Color PageFill = new(0.16f, 0.20f, 0.29f, 0.55f);

    /// <summary>A counter whose text shows its value.</summary>
    public static C Counter<C>(Transform parent, string name, int size, Color color, float xMin, float yMin, float xMax, float yMax)
        where C : Collector, new()
    {
        var text = Display(Label(parent, name, "0", size, color, xMin, yMin, xMax, yMax));
        // Light numbers sit on pictures and bars: they get an outline; dark ones stand on parchment and need none.
        if ((0.3f * color.r) + (0.59f * color.g) + (0.11f * color.b) > 0.5f)
        {
            Outline(text);
        }
        var counter = text.gameObject.AddComponent<C>();
        counter.amountTxt = text;
        return counter;
    }

    /// <summary>A bar: a dark track with a filled image that a limited counter drives, and the counter's text over it.</summary>
    public static LimitedCollector Bar(Transform parent, string name, Color fill, int size, float xMin, float yMin, float xMax, float yMax)
    {
        var track = Panel(parent, name, new Color(0f, 0f, 0f, 0.45f), xMin, yMin, xMax, yMax);
        var filler = Panel(track.transform, "Fill", fill, 0f, 0f, 1f, 1f);
        UiSkin.ApplyOwnColours(track, UiSkin.Track);
        UiSkin.ApplyFill(filler);
        filler.type = Image.Type.Filled;
        filler.fillMethod = Image.FillMethod.Horizontal;
        filler.fillAmount = 0f;
        filler.raycastTarget = false;
        var counter = Counter<LimitedCollector>(track.transform, "Value", size, Color.white, 0f, 0f, 1f, 1f);
        counter.filler = filler;
        counter.displayLimit = true;
        return counter;
    }

    /// <summary>
    /// The burst a counter's gains fly in with: an inactive template under <paramref name="parent"/> that the pool
    /// clones. Sizes and speeds are in canvas units (the emitter flies under the bar); up to 24 particles a burst.
    /// </summary>
    public static GameObject CounterEmitter(Transform parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;
        system.main.loop = false;
        system.main.startSize = 26f;
        system.main.startColor = color;
        go.AddComponent<ParticleSystemRenderer>();
        var emitter = go.AddComponent<EmitToCollector>();
        emitter.quantity = AnimationCurve.Linear(0f, 4f, 100f, 24f);
        emitter.initialSpeed = 900f;
        emitter.additionalSpeedPerSec = 2500f;
        return go;
    }

    /// <summary>The picture of gold or gems beside its counter, from the sheet texts draw their amounts with.</summary>
    public static Image ResourceIcon(Transform parent, ulong item, float xMin, float yMin, float xMax, float yMax)
    {
        var icon = Panel(parent, "Icon", Color.white, xMin, yMin, xMax, yMax);
        icon.raycastTarget = false;
        icon.sprite = Halvern.UI.Chest.ResourceSpriteSheet.Sign(item);
        icon.preserveAspect = true;
        return icon;
    }

    /// <summary>A small red badge with a number, hidden until shown.</summary>
    public static GameObject NotificationBadge(Transform parent, string name, out Text text, float xMin, float yMin, float xMax, float yMax)
    {
        var badge = UiSkin.Apply(Panel(parent, name, Badge, xMin, yMin, xMax, yMax), UiSkin.Badge);
        badge.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(badge, Halvern.Windows.Audit.AuditRule.OutsideParent, "a badge sits on its button's corner");
        text = Outline(Display(Label(badge.transform, "Count", "!", 30, Color.white, 0.1f, 0.1f, 0.9f, 0.9f)), 1.5f);
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>A page's title line.</summary>
    public static Text PageTitle(Transform parent, string text) =>
        Outline(Display(Label(parent, "Title", text, 56, Color.white, 0.05f, 0.81f, 0.95f, 0.87f)));

    /// <summary>A page's title line, a table text.</summary>
    public static Text PageTitle(Transform parent, Halvern.Windows.TableText text) =>
        Outline(Display(Label(parent, "Title", text, 56, Color.white, 0.05f, 0.81f, 0.95f, 0.87f)));

    /// <summary>A page root: the full-page backdrop that catches drags between its controls.</summary>
    public static Image PageBackdrop(Transform root)
    {
        var backdrop = Panel(root, "Backdrop", PageFill, 0f, 0f, 1f, 1f);
        return backdrop;
    }

    /// <summary>A window child with a canvas of its own, so its order can be raised; the window's raycaster still hits it.</summary>
    public static Canvas OwnCanvas(GameObject target) => target.AddComponent<Canvas>();

    public static RectTransform Group(Transform parent, string name, float xMin, float yMin, float xMax, float yMax) =>
        WindowRoot.Place(WindowRoot.Child(parent, name), xMin, yMin, xMax, yMax);
}
