using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A viewport that shows part of a larger content rect, moved by dragging and the scroll wheel. Past the edges the
/// content stretches back (elastic), stops (clamped) or runs free (unrestricted); after a drag it keeps moving and
/// slows down (inertia). A drag mostly along an axis this view doesn't scroll is handed to the next drag handler
/// above (a list inside a pager), so nested scroll views share the gesture.
/// Work runs in late update, after the behaviours that fill the content.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILateUpdate
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? contentValue;
    private RectTransform? viewportValue;
    private Vector2 pointerStartLocalCursor;
    private Vector2 contentStartPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect prevViewBounds;
    private Rect prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    private bool scrolling;
    private bool gliding;
    private Vector2 glideTarget;
    private Action? onGlideEnded;

    /// <summary>The rect that moves; usually a child of the viewport.</summary>
    public RectTransform? content { get => contentValue; set => contentValue = value; }

    /// <summary>The visible area; this object's rect when unset.</summary>
    public RectTransform? viewport { get => viewportValue; set => viewportValue = value; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool vertical { get; set; } = true;

    /// <summary>What happens past the content's edges.</summary>
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic pull takes to settle (roughly).</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per notch of the scroll wheel.</summary>
    public float scrollSensitivity { get; set; } = 20f;

    /// <summary>Off to ignore drags (the wheel still scrolls).</summary>
    public bool dragEnabled { get; set; } = true;

    /// <summary>Speed of the content in canvas units a second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Whether a drag moves the content now.</summary>
    public bool isDragging { get; private set; }

    /// <summary>Called with the normalized position whenever the content or the view moved or changed size.</summary>
    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    /// <summary>How fast <see cref="GlideTo"/> closes in: the share of the distance left covered a second.</summary>
    public float glideSpeed { get; set; } = 10f;

    /// <summary>Whether a <see cref="GlideTo"/> is still on its way.</summary>
    public bool isGliding => gliding;

    private RectTransform viewRect => viewportValue ?? (RectTransform)transform;

    /// <summary>Both normalized positions.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedOnAxis(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedOnAxis(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the inertia; a glide under way goes on (<see cref="CancelGlide"/> ends it).</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Ends a glide under way where the content is now, without arriving.</summary>
    public void CancelGlide()
    {
        gliding = false;
        onGlideEnded = null;
    }

    /// <summary>
    /// Moves the content smoothly to the anchored position <paramref name="target"/>, a little each late update, and calls
    /// <paramref name="onArrived"/> once it is there (at once when it already is). A new glide replaces one under way.
    /// </summary>
    public void GlideTo(Vector2 target, Action? onArrived = null)
    {
        if (contentValue is null || Vector2.DistanceSquared(contentValue.anchoredPosition, target) < 0.25f)
        {
            CancelGlide();
            onArrived?.Invoke();
            return;
        }
        glideTarget = target;
        onGlideEnded = onArrived;
        gliding = true;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || contentValue is null)
        {
            return;
        }
        var d = eventData.position - eventData.pressPosition;
        bool mostlyHorizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
        if (!dragEnabled || (mostlyHorizontal && !horizontal) || (!mostlyHorizontal && !vertical))
        {
            // Not this view's gesture: hand it to the next drag handler above, if any.
            var parent = transform.parent is { } p ? ExecuteEvents.GetEventHandler<IBeginDragHandler>(p.gameObject) : null;
            if (parent is not null)
            {
                eventData.pointerDrag = parent;
                ExecuteEvents.Execute(parent, eventData, ExecuteEvents.initializePotentialDrag);
                ExecuteEvents.Execute(parent, eventData, ExecuteEvents.beginDragHandler);
                return;
            }
            if (!dragEnabled)
            {
                eventData.pointerDrag = null;
                return;
            }
        }
        UpdateBounds();
        // From the press, not from where the threshold was passed, so the content stays under the finger.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, eventData.pressEventCamera, out pointerStartLocalCursor);
        contentStartPosition = contentValue.anchoredPosition;
        isDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || contentValue is null || !isActiveAndEnabled)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local))
        {
            return;
        }
        UpdateBounds();
        var delta = local - pointerStartLocalCursor;
        var position = contentStartPosition + delta;
        var offset = CalculateOffset(position - contentValue.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewBounds.width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => isDragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || contentValue is null)
        {
            return;
        }
        UpdateBounds();
        // The wheel's up is positive; content moves down to show what is above.
        var delta = new Vector2(eventData.scrollDelta.X, -eventData.scrollDelta.Y);
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta = new Vector2(0, delta.X);
        }
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta = new Vector2(delta.Y, 0);
        }
        var position = contentValue.anchoredPosition + (delta * scrollSensitivity);
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - contentValue.anchoredPosition);
        }
        scrolling = true;
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    public virtual void LateUpdate()
    {
        if (contentValue is null)
        {
            return;
        }
        UpdateBounds();
        float dt = EngineHost.RequireCurrent().Time.unscaledDeltaTime;
        var arrived = gliding && Glide(dt);
        var offset = CalculateOffset(Vector2.Zero);
        if (!isDragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = contentValue.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float pos = axis == 0 ? position.X : position.Y;
                float speed = axis == 0 ? v.X : v.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = scrolling ? elasticity * 3f : elasticity;
                    pos = SmoothDamp(pos, pos + off, ref speed, MathF.Max(0.0001f, smooth), dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                    pos += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                if (axis == 0)
                {
                    position.X = pos;
                    v.X = speed;
                }
                else
                {
                    position.Y = pos;
                    v.Y = speed;
                }
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - contentValue.anchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (isDragging && inertia && dt > 0)
        {
            var newVelocity = (contentValue.anchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || contentValue.anchoredPosition != prevPosition)
        {
            if (hasPrev)
            {
                onValueChanged.Invoke(normalizedPosition);
            }
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = contentValue.anchoredPosition;
            hasPrev = true;
        }
        scrolling = false;
        if (arrived && onGlideEnded is { } ended)
        {
            onGlideEnded = null;
            ended();
        }
    }

    // One step of a glide; true on the frame it arrives. It snaps once within about four units: the remaining steps
    // would be too small to see.
    private bool Glide(float dt)
    {
        var c = contentValue!;
        var position = Vector2.Lerp(c.anchoredPosition, glideTarget, MathF.Min(dt * glideSpeed, 1f));
        var arrived = Vector2.DistanceSquared(position, glideTarget) < 17f;
        if (arrived)
        {
            position = glideTarget;
            gliding = false;
        }
        velocity = Vector2.Zero;
        c.anchoredPosition = position;
        UpdateBounds();
        return arrived;
    }

    protected override void OnCloned(Component source)
    {
        onValueChanged = onValueChanged.Copy();
        velocity = Vector2.Zero;
        isDragging = false;
        hasPrev = false;
        gliding = false;
        onGlideEnded = null;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var c = contentValue!;
        var current = c.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }
        if (!vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            c.anchoredPosition = position;
            UpdateBounds();
        }
    }

    private float NormalizedOnAxis(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? contentBounds.width : contentBounds.height;
        float viewSize = axis == 0 ? viewBounds.width : viewBounds.height;
        float contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        float viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin ? 1 : 0;
        }
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (contentValue is null)
        {
            return;
        }
        UpdateBounds();
        float hidden = (axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height);
        float viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        float contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        float targetMin = viewMin - (value * hidden);
        float shift = targetMin - contentMin;
        if (MathF.Abs(shift) <= 0.01f)
        {
            return;
        }
        var p = contentValue.anchoredPosition;
        var v = velocity;
        if (axis == 0)
        {
            p.X += shift;
            v.X = 0;
        }
        else
        {
            p.Y += shift;
            v.Y = 0;
        }
        velocity = v;
        contentValue.anchoredPosition = p;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (contentValue is null)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        contentValue.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = toView.MultiplyPoint3x4(corners[i]);
        }
        var (min, max) = PointBounds.Of(corners);
        var size = max - min;
        var center = (min + max) * 0.5f;
        // Content smaller than the view behaves as if it filled the view, kept at its pivot's side.
        var pivot = contentValue.pivot;
        var excess = viewBounds.size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.height;
        }
        contentBounds = new Rect(center - (size * 0.5f), size);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }
        if (horizontal)
        {
            float min = contentBounds.xMin + delta.X, max = contentBounds.xMax + delta.X;
            float maxOffset = viewBounds.xMax - max;
            float minOffset = viewBounds.xMin - min;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (vertical)
        {
            float min = contentBounds.yMin + delta.Y, max = contentBounds.yMax + delta.Y;
            float maxOffset = viewBounds.yMax - max;
            float minOffset = viewBounds.yMin - min;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
