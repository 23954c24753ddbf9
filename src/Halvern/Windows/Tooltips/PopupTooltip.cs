using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// A small window pointing at a screen spot with its arrow, drawn below the spot when there is room (or as asked) and
/// above it otherwise, shifted sideways to stay on the screen while the arrow keeps pointing at the spot. It is placed
/// once, when it starts opening.
/// </summary>
public class PopupTooltip : View
{
    public enum Orienation
    {
        auto = 0,
        top = 1,
        bottom = 2,
    }

    public RectTransform? arrow;
    public RectTransform? content;
    protected Vector2 targetPos;
    protected Vector2 offset;
    protected Canvas? renderCanvas;
    protected LayoutGroup? layout;

    public Orienation Orientation { get; set; } = Orienation.auto;

    /// <summary>The spot pointed at, in screen pixels from the lower left.</summary>
    public Vector2 Position
    {
        get => targetPos;
        set => targetPos = value;
    }

    /// <summary>An extra shift in screen pixels; an upward one (y above 0) draws the tooltip above the spot.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>Where a placement put the body: below the spot, and its sideways shift in screen pixels.</summary>
    public readonly record struct Placement(bool Below, float XOffset, Vector2 ScreenOffset);

    /// <summary>
    /// The placement rule: below when asked, or (auto) when the body fits under the spot and the offset does not point
    /// up; shifted by the overhang past either screen edge, rounded half to even. Null for an unknown orientation.
    /// </summary>
    public static Placement? Place(Orienation orientation, Vector2 target, Vector2 bodySize, Vector2 extra, float screenWidth)
    {
        if (DrawsBelow(orientation, target, bodySize.Y, extra) is not { } below)
        {
            return null;
        }
        float shift = GetXOffset(screenWidth, target, bodySize.X);
        return new Placement(below, shift, ScreenOffset(below, shift, bodySize.Y, extra));
    }

    /// <summary>Whether the body goes below the spot; null for an unknown orientation.</summary>
    public static bool? DrawsBelow(Orienation orientation, Vector2 target, float bodyHeight, Vector2 extra) => orientation switch
    {
        Orienation.bottom => true,
        Orienation.top => false,
        Orienation.auto => target.Y - bodyHeight > 0f && extra.Y <= 0f,
        _ => null,
    };

    private static Vector2 ScreenOffset(bool below, float shift, float bodyHeight, Vector2 extra) =>
        new Vector2(shift, below ? -bodyHeight / 2f : bodyHeight / 2f) + extra;

    /// <summary>The sideways shift that keeps a body of that width on the screen.</summary>
    public static float GetXOffset(float screenWidth, Vector2 screenPos, float bodyWidth)
    {
        float half = bodyWidth / 2f;
        if (screenPos.X + half > screenWidth)
        {
            return MathF.Round(screenWidth - (screenPos.X + half), MidpointRounding.ToEven);
        }
        if (screenPos.X - half < 0f)
        {
            return MathF.Round(-(screenPos.X - half), MidpointRounding.ToEven);
        }
        return 0f;
    }

    /// <summary>Rebuilds the body's layout at once and sizes it to <see cref="GetPreferedDim"/>.</summary>
    public void RefreshLayout()
    {
        if (layout is null)
        {
            return;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(layout.rectTransform);
        var size = GetPreferedDim();
        layout.rectTransform.SetSizeWithCurrentAnchors(0, size.X);
        layout.rectTransform.SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>The body's wanted size: its layout's preferred width and height.</summary>
    public virtual Vector2 GetPreferedDim() =>
        layout is null ? Vector2.Zero : new Vector2(layout.preferredWidth, layout.preferredHeight);

    /// <summary>Measures the body and places it and its arrow.</summary>
    public void UpdatePosition()
    {
        // A window opening this frame has not been fitted to the screen yet; measuring needs it fitted.
        Canvas.ForceUpdateCanvases();
        RefreshLayout();
        renderCanvas = GetComponent<Canvas>()?.rootCanvas ?? GetComponentInParent<Canvas>()?.rootCanvas;
        if (content is null)
        {
            return;
        }
        var size = GetSreenRectSize();
        switch (DrawsBelow(Orientation, targetPos, size.Y, offset))
        {
            case true:
                DrawBottom(size);
                break;
            case false:
                DrawTop(size);
                break;
        }
    }

    /// <summary>Places a body of <paramref name="screenSize"/> pixels below the spot, its arrow on its top edge pointing up.</summary>
    public void DrawBottom(Vector2 screenSize) => Draw(screenSize, below: true);

    /// <summary>Places a body of <paramref name="screenSize"/> pixels above the spot, its arrow on its bottom edge pointing down.</summary>
    public void DrawTop(Vector2 screenSize) => Draw(screenSize, below: false);

    private void Draw(Vector2 screenSize, bool below)
    {
        float shift = GetXOffset(Screen.width, targetPos, screenSize.X);
        if (arrow is not null)
        {
            arrow.anchorMin = arrow.anchorMax = new Vector2(0.5f, below ? 1f : 0f);
            arrow.localRotation = below ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        PlaceTooltip(ScreenOffset(below, shift, screenSize.Y, offset), shift);
    }

    /// <summary>The body's size in screen pixels.</summary>
    public Vector2 GetSreenRectSize()
    {
        if (content is null)
        {
            return Vector2.Zero;
        }
        var r = RectTransformUtility.RectToScreenSpace(content, CanvasCamera());
        return new Vector2(r.width, r.height);
    }

    /// <summary>Moves the body to the spot plus <paramref name="screenOffset"/>; the arrow moves back by the sideways shift so it stays over the spot.</summary>
    public void PlaceTooltip(Vector2 screenOffset, float xOffset)
    {
        if (content?.parent is not RectTransform parent)
        {
            return;
        }
        var camera = CanvasCamera();
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, targetPos + screenOffset, camera, out var world)
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, targetPos, camera, out var target))
        {
            return;
        }
        content.position = new Vector3(world.X, world.Y, content.position.Z);
        // The same shift in world units, so the arrow can be moved back over the spot in its own units.
        float worldShift = xOffset == 0f ? 0f : world.X - target.X;
        if (arrow is not null)
        {
            float scale = arrow.lossyScale.X == 0f ? 1f : arrow.lossyScale.X;
            arrow.anchoredPosition = new Vector2(-worldShift / scale, 0f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        layout = GetComponentInChildren<LayoutGroup>(true);
    }

    protected override BaseViewState GetOpeningState() => new Opening();

    private Camera? CanvasCamera() => (renderCanvas ?? GetComponent<Canvas>())?.eventCamera;

    /// <summary>The opening state: the framework's opening, then the placement.</summary>
    public sealed class Opening : OpeningState<PopupTooltip>
    {
        public override void begin()
        {
            base.begin();
            Context.UpdatePosition();
        }
    }
}
