using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows.Audit;

/// <summary>
/// Walks the live interface tree of the screen as it stands (not its pixels) and lists what a player would see as
/// faulty: pictures missing, texts that overflow, break inside a word or read raw, elements outside their parent,
/// overlapping tap targets, windows below an open popup that draw over it or take its taps, and English on a German
/// screen. Each finding names the window, the element's path below it and the rule.
/// </summary>
public sealed partial class ScreenAudit(AuditTables tables)
{
    // Screen pixels an edge may stray before it counts (rounding of placed fractions), at a 540 pixel wide screen.
    private const float SlackAt540 = 2f;

    private static Rect ScreenArea => new(0, 0, Engine.Platform.Screen.width, Engine.Platform.Screen.height);

    private static float Slack => SlackAt540 * MathF.Max(1f, Engine.Platform.Screen.width / 540f);

    // Words that read the same in both languages: brands, the languages' own names, and "OK".
    private static readonly HashSet<string> SameInBoth = new(StringComparer.Ordinal)
    {
        "OK", "Chat", "Google", "Facebook", "Game Center", "Play Games", "English", "Deutsch", "Français", "Español", "HALVERN", "ms", "VS",
    };

    private readonly TextGenerator generator = new();
    private readonly List<AuditFinding> findings = new();
    private readonly List<(string Window, string Path, Rect Ink)> inks = new();

    /// <summary>The findings of the screen as it stands, in the current language.</summary>
    public List<AuditFinding> Check()
    {
        findings.Clear();
        inks.Clear();
        var screen = ScreenArea;
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
        {
            if (canvas.isRootCanvas && canvas.gameObject.activeInHierarchy && canvas.enabled && DrawsOnScreen(canvas))
            {
                var root = (RectTransform)canvas.transform;
                Walk(root, root.gameObject.name, "", screen, masked: false, canvas, screen);
            }
        }
        CheckPopups();
        CheckInks();
        return new List<AuditFinding>(findings);
    }

    /// <summary>The text of every visible label, by window and path, for comparing one language with another.</summary>
    public static Dictionary<string, (string Window, string Path, string Text)> Labels()
    {
        var labels = new Dictionary<string, (string, string, string)>(StringComparer.Ordinal);
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            // What the player typed into a field is theirs, in whatever language.
            if (!Shows(text) || text.canvas?.rootCanvas is { } root && !DrawsOnScreen(root)
                || AuditException.Allows(text.transform, AuditRule.English) || text.GetComponentInParent<InputField>() is not null)
            {
                continue;
            }
            var (window, path) = Place(text.transform);
            var key = window + "/" + path;
            for (var n = 2; labels.ContainsKey(key); n++)
            {
                key = window + "/" + path + "#" + n;
            }
            labels[key] = (window, path, text.text);
        }
        return labels;
    }

    /// <summary>
    /// The labels that read in English on the German screen: equal in both languages though the German table has no
    /// such text, or an English text of the tables (as is or formatted).
    /// </summary>
    public List<AuditFinding> CompareLanguages(
        IReadOnlyDictionary<string, (string Window, string Path, string Text)> english,
        IReadOnlyDictionary<string, (string Window, string Path, string Text)> german)
    {
        var found = new List<AuditFinding>();
        foreach (var (key, label) in german)
        {
            var plain = Markup().Replace(label.Text, "").Trim();
            if (!HasWords(plain) || tables.IsGerman(label.Text) || tables.IsGerman(plain))
            {
                continue;
            }
            bool unchanged = english.TryGetValue(key, out var before) && before.Text == label.Text;
            if (unchanged || tables.IsEnglish(plain) || tables.IsEnglish(label.Text))
            {
                found.Add(new AuditFinding(label.Window, label.Path, AuditRule.English, $"\"{plain}\" on the German screen"));
            }
        }
        return found;
    }

    private void Walk(RectTransform node, string window, string path, Rect parentArea, bool masked, Canvas canvas, Rect clip)
    {
        if (node.parent is not null && node.GetComponent<View>() is not null)
        {
            window = node.gameObject.name;
            path = "";
        }
        canvas = node.GetComponent<Canvas>() is { enabled: true } own ? own : canvas;
        var area = RectTransformUtility.RectToScreenSpace(node, canvas.eventCamera);
        bool seen = area.width > 0.5f && area.height > 0.5f && area.Overlaps(ScreenArea) && CanvasGroup.CombinedAlpha(node) > 0.01f;
        if (seen)
        {
            CheckElement(node, window, path.Length == 0 ? node.gameObject.name : path, area, parentArea, masked, clip);
        }
        bool masks = node.GetComponent<Mask>() is { } mask && mask.MaskEnabled() || node.GetComponent<RectMask2D>() is { isActiveAndEnabled: true };
        // What lies inside a box the player sees (a drawn ground, a window) stays inside it; a bare holder draws no
        // edge, so its children answer to the box around it.
        bool box = node.GetComponent<Canvas>() is not null || node.GetComponent<Graphic>() is { } ground && Shows(ground);
        var childArea = box && area.width > 0.5f && area.height > 0.5f ? area : parentArea;
        var childClip = masks ? Intersection(clip, area) : clip;
        var tappable = new List<(RectTransform Child, Rect Area)>();
        for (int i = 0; i < node.childCount; i++)
        {
            if (node.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf)
            {
                continue;
            }
            var childPath = path.Length == 0 ? child.gameObject.name : path + "/" + child.gameObject.name;
            Walk(child, window, childPath, childArea, masked || masks, canvas, childClip);
            if (TakesTaps(child))
            {
                var childRect = RectTransformUtility.RectToScreenSpace(child, canvas.eventCamera);
                foreach (var (other, otherArea) in tappable)
                {
                    var overlap = Intersection(childRect, otherArea);
                    if (overlap.width > Slack && overlap.height > Slack && !AuditException.Allows(child, AuditRule.OverlappingTaps))
                    {
                        Add(window, childPath, AuditRule.OverlappingTaps, $"takes taps over its sibling {other.gameObject.name} ({overlap.width:0}×{overlap.height:0} px)");
                    }
                }
                tappable.Add((child, childRect));
            }
        }
    }

    private void CheckElement(RectTransform node, string window, string path, Rect area, Rect parentArea, bool masked, Rect clip)
    {
        var graphic = node.GetComponent<Graphic>();
        bool draws = graphic is not null && Shows(graphic);
        if ((draws || TakesTaps(node)) && !masked && !Inside(area, parentArea) && !AuditException.Allows(node, AuditRule.OutsideParent))
        {
            Add(window, path, AuditRule.OutsideParent, $"{Describe(area)} lies outside the box it sits in, {Describe(parentArea)}");
        }
        switch (draws ? graphic : null)
        {
            case Text text:
                CheckText(text, window, path);
                AddInk(text, window, path, clip);
                break;
            case Image image:
                CheckPicture(image, image.sprite?.texture, image.sprite is null, window, path);
                break;
            case RawImage raw:
                CheckPicture(raw, raw.texture, raw.texture is null, window, path);
                break;
        }
    }

    private void CheckPicture(Graphic graphic, Engine.Rendering.Texture? texture, bool none, string window, string path)
    {
        if (AuditException.Allows(graphic.transform, AuditRule.MissingPicture))
        {
            return;
        }
        if (texture is { IsReleased: true })
        {
            Add(window, path, AuditRule.MissingPicture, $"its picture {texture.Name} was released");
        }
        // A text field's white ground is the field, not a missing picture.
        else if (none && graphic.color is { r: > 0.97f, g: > 0.97f, b: > 0.97f, a: > 0.5f } && graphic.GetComponent<InputField>() is null)
        {
            Add(window, path, AuditRule.MissingPicture, "a white box without a picture");
        }
    }

    private void CheckText(Text text, string window, string path)
    {
        var shown = text.text;
        var plain = text.supportRichText ? TextGenerator.StripTags(shown, text.spriteSheet) : shown;
        if (!AuditException.Allows(text.transform, AuditRule.RawText))
        {
            if (tables.IsKey(shown.Trim()))
            {
                Add(window, path, AuditRule.RawText, $"the text key \"{shown}\"");
            }
            else if (plain.Contains("<sprite=", StringComparison.Ordinal) || Placeholder().IsMatch(plain))
            {
                Add(window, path, AuditRule.RawText, $"an unresolved tag in \"{plain}\"");
            }
            else if (RawId().Match(plain) is { Success: true } id)
            {
                Add(window, path, AuditRule.RawText, $"the raw id \"{id.Value}\" in \"{plain}\"");
            }
        }
        var rect = text.rectTransform.rect;
        generator.Populate(text.textSpan, text.Settings(rect), null);
        var size = generator.contentSize;
        // A line's height holds the font's gap above and below its letters: that part may pass the rectangle.
        float lineGap = generator.fontSizeUsedForBestFit * 0.35f;
        if ((size.X > rect.width + 1f || size.Y > rect.height + lineGap + 1f) && !AuditException.Allows(text.transform, AuditRule.TextOverflow))
        {
            Add(window, path, AuditRule.TextOverflow, $"\"{Short(plain)}\" needs {size.X:0}×{size.Y:0} at size {generator.fontSizeUsedForBestFit:0}, its box is {rect.width:0}×{rect.height:0}");
        }
        if (generator.brokeInsideWord && !AuditException.Allows(text.transform, AuditRule.BrokenWord))
        {
            Add(window, path, AuditRule.BrokenWord, $"\"{Short(plain)}\" breaks inside a word in its {rect.width:0} wide box");
        }
    }

    /// <summary>Where the last laid-out text puts its letters on the screen.</summary>
    private void AddInk(Text text, string window, string path, Rect clip)
    {
        if (AuditException.Allows(text.transform, AuditRule.OverlappingText))
        {
            return;
        }
        var chars = generator.characters;
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i].visible && chars[i].charWidth > 0)
            {
                x0 = MathF.Min(x0, chars[i].cursorPos.X);
                x1 = MathF.Max(x1, chars[i].cursorPos.X + chars[i].charWidth);
            }
        }
        var lines = generator.lines;
        if (x1 <= x0 || lines.Length == 0 || text.canvas is not { } canvas)
        {
            return;
        }
        float top = lines[0].topY, bottom = lines[^1].topY - lines[^1].height;
        var cam = canvas.eventCamera;
        var a = RectTransformUtility.WorldToScreenPoint(cam, text.rectTransform.TransformPoint(new Vector3(x0, bottom, 0f)));
        var b = RectTransformUtility.WorldToScreenPoint(cam, text.rectTransform.TransformPoint(new Vector3(x1, top, 0f)));
        // What a mask clips away is not drawn.
        var ink = Intersection(clip, Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        if (ink.width > 0 && ink.height > 0)
        {
            inks.Add((window, path, ink));
        }
    }

    /// <summary>Two texts of one window whose letters cover the same place: one reads through the other.</summary>
    private void CheckInks()
    {
        for (int i = 0; i < inks.Count; i++)
        {
            for (int j = i + 1; j < inks.Count; j++)
            {
                var (a, b) = (inks[i], inks[j]);
                if (a.Window != b.Window)
                {
                    continue;
                }
                var overlap = Intersection(a.Ink, b.Ink);
                float smaller = MathF.Min(a.Ink.width * a.Ink.height, b.Ink.width * b.Ink.height);
                if (smaller > 0 && overlap.width * overlap.height > smaller * 0.25f)
                {
                    Add(b.Window, b.Path, AuditRule.OverlappingText, $"its letters lie over those of {a.Path}");
                }
            }
        }
    }

    /// <summary>
    /// Under the topmost open popup that covers the screen: what of the windows below draws over it or takes its taps;
    /// and under a full-screen window that is not yet (or no longer) opaque: a window below that shows through it.
    /// </summary>
    private void CheckPopups()
    {
        var open = GameObject.FindObjectsOfType<View>()
            .Where(v => v.gameObject.activeInHierarchy && (v.IsOpened || v.IsOpening || v.IsClosing) && v.GetComponent<Canvas>() is not null)
            .OrderBy(v => v.SortingOrder)
            .ToList();
        CheckFullScreen(open);
        open.RemoveAll(v => v.IsClosing);
        // The lobby's pages are windows of their own drawn as part of the lobby, under its bars: not popups.
        var top = open.LastOrDefault(v => v is not Halvern.UI.Lobby.BasePage && Covers(v));
        if (top is null)
        {
            return;
        }
        var events = EventSystem.current;
        foreach (var below in open.Where(v => v.SortingOrder < top.SortingOrder))
        {
            foreach (var graphic in below.GetComponentsInChildren<Graphic>())
            {
                if (Shows(graphic) && graphic.canvas is { } canvas && canvas.effectiveSortingOrder >= top.SortingOrder
                    && !AuditException.Allows(graphic.transform, AuditRule.ThroughPopup))
                {
                    Add(below.gameObject.name, Place(graphic.transform).Path, AuditRule.ThroughPopup, $"draws at order {canvas.effectiveSortingOrder}, over {top.gameObject.name} at {top.SortingOrder}");
                }
            }
            if (events is null)
            {
                continue;
            }
            foreach (var control in below.GetComponentsInChildren<Selectable>())
            {
                if (!control.isActiveAndEnabled || !control.IsInteractable())
                {
                    continue;
                }
                var hit = events.RaycastAt(RectTransformUtility.ScreenCenter(control.gameObject));
                if (hit.isValid && hit.gameObject!.GetComponentInParent<View>() == below && !AuditException.Allows(control.transform, AuditRule.ThroughPopup))
                {
                    Add(below.gameObject.name, Place(control.transform).Path, AuditRule.ThroughPopup, $"takes a tap under {top.gameObject.name}");
                }
            }
        }
    }

    /// <summary>A window below a full-screen one drawn part-way through it: the two pictures read on top of each other.</summary>
    private void CheckFullScreen(List<View> open)
    {
        foreach (var cover in open)
        {
            if (Ground(cover) is not { } ground)
            {
                continue;
            }
            float alpha = ground.color.a * CanvasGroup.CombinedAlpha(ground.transform);
            // Wholly drawn it hides what is under it; not drawn at all, it is gone.
            if (alpha >= 0.99f || alpha < 0.02f)
            {
                continue;
            }
            foreach (var below in open.Where(v => v.SortingOrder < cover.SortingOrder && v.GetComponentsInChildren<Graphic>().Any(Shows)))
            {
                if (!AuditException.Allows(below.transform, AuditRule.ThroughPopup))
                {
                    Add(below.gameObject.name, below.gameObject.name, AuditRule.ThroughPopup, $"shows through {cover.gameObject.name}, a full-screen window drawn at {alpha:0.00} of its opacity");
                }
            }
        }
    }

    /// <summary>The opaque ground of a full-screen window: a picture over the whole screen drawn at full opacity of its own.</summary>
    private static Graphic? Ground(View view) =>
        OverWholeScreen(view, graphic => graphic.isActiveAndEnabled && graphic.color.a >= 0.99f && graphic is not Text);

    /// <summary>Whether a window shows a tap target over the whole screen: a popup's shade, which stands between the player and what is under it.</summary>
    private static bool Covers(View view) =>
        OverWholeScreen(view, graphic => graphic.raycastTarget && Shows(graphic) && view.transform != graphic.transform) is not null;

    /// <summary>The first graphic of the window that <paramref name="which"/> takes and that spans the whole screen.</summary>
    private static Graphic? OverWholeScreen(View view, Func<Graphic, bool> which)
    {
        var screen = new Vector2(Engine.Platform.Screen.width, Engine.Platform.Screen.height);
        foreach (var graphic in view.GetComponentsInChildren<Graphic>())
        {
            if (which(graphic) && graphic.canvas is { } canvas)
            {
                var area = RectTransformUtility.RectToScreenSpace(graphic.rectTransform, canvas.eventCamera);
                if (area.width >= screen.X * 0.98f && area.height >= screen.Y * 0.98f)
                {
                    return graphic;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a root canvas reaches the screen: one a disabled camera photographs into a picture (the card
    /// renderer's face) is seen only in that picture, which the audit checks where it is shown.
    /// </summary>
    private static bool DrawsOnScreen(Canvas canvas) =>
        canvas.renderMode == RenderMode.ScreenSpaceOverlay || canvas.worldCamera is not { } camera || (camera.enabled && camera.targetTexture is null);

    private static bool Shows(Graphic graphic)
    {
        if (!graphic.isActiveAndEnabled || graphic.color.a * CanvasGroup.CombinedAlpha(graphic.transform) < 0.02f)
        {
            return false;
        }
        return graphic is not Text text || !string.IsNullOrWhiteSpace(text.text);
    }

    private static bool TakesTaps(RectTransform node) =>
        node.gameObject.activeInHierarchy
        && node.GetComponent<Selectable>() is { } control && control.isActiveAndEnabled && control.IsInteractable()
        && CanvasGroup.AllowsRaycasts(node) && CanvasGroup.CombinedAlpha(node) > 0.01f;

    private static bool HasWords(string plain)
    {
        if (SameInBoth.Contains(plain))
        {
            return false;
        }
        var words = plain.Split([' ', '/', ':', '-', '(', ')', '+', '%', ',', '.', '!', '?', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return words.Any(w => w.Length > 1 && w.Any(char.IsLetter) && !Amount().IsMatch(w));
    }

    private static bool Inside(Rect area, Rect parent) =>
        area.xMin >= parent.xMin - Slack && area.yMin >= parent.yMin - Slack && area.xMax <= parent.xMax + Slack && area.yMax <= parent.yMax + Slack;

    private static Rect Intersection(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>The window an element belongs to (its nearest window, else its root) and its path below that.</summary>
    private static (string Window, string Path) Place(Transform transform)
    {
        var parts = new List<string>();
        var t = transform;
        for (; t.parent is not null && t.GetComponent<View>() is null; t = t.parent)
        {
            parts.Add(t.gameObject.name);
        }
        parts.Reverse();
        return (t.gameObject.name, parts.Count == 0 ? t.gameObject.name : string.Join('/', parts));
    }

    private void Add(string window, string path, AuditRule rule, string detail) => findings.Add(new AuditFinding(window, path, rule, detail));

    private static string Describe(Rect r) => $"({r.xMin:0},{r.yMin:0})–({r.xMax:0},{r.yMax:0})";

    private static string Short(string text)
    {
        var line = text.Replace('\n', ' ');
        return line.Length <= 60 ? line : line[..57] + "...";
    }

    [GeneratedRegex(@"\{[0-9]+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Markup();

    // A snake-case id as data files and tables name things: "resource_gold", "proving_yard_name".
    [GeneratedRegex(@"\b[a-z][a-z0-9]*(_[a-z0-9]+)+\b")]
    private static partial Regex RawId();

    // A number with a unit of time or an amount sign: "12d", "3h", "20min", "35s", "x10".
    [GeneratedRegex("^(x?[0-9]+(d|h|m|min|s)?)$")]
    private static partial Regex Amount();
}
