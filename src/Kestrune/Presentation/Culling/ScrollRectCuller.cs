using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.Events;

namespace Kestrune.UI.Culling;

/// <summary>
/// Culls the <see cref="ScrollRectCullable"/> items of the vertical scroll view on its object as the list scrolls:
/// on each change of the vertical position every item tests the position against its visible range. A change of the
/// content's size is noticed through an <see cref="OnRectChanged"/> on the content and refreshes every range at the
/// next scroll event.
/// </summary>
public class ScrollRectCuller : Culler
{
    protected ScrollRect? scrollRect;
    protected bool dirtyRect;
    protected bool disabled;
    private bool forceRefresh = true;
    private Action<Vector2>? onScroll;

    public Vector2 ScrollPosition { get; private set; }

    public RectTransform? ContentTransform { get; private set; }

    public Rect ContentRect { get; private set; }

    /// <summary>The height of the scroll view's own rectangle (its viewport).</summary>
    public float ViewportHeight => (transform as RectTransform)?.rect.height ?? 0f;

    public bool IsCullingEnabled => !disabled;

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"list culler '{name}' needs a scroll view on its object");
        onScroll = OnScroll;
        scrollRect.onValueChanged.AddListener(onScroll);
        ContentTransform = scrollRect.content;
        if (ContentTransform is not null)
        {
            var watcher = ContentTransform.gameObject.AddComponent<OnRectChanged>();
            watcher.onRectChange = () => dirtyRect = true;
            ContentRect = ContentTransform.rect;
        }
    }

    /// <summary>The content's rectangle is read again at the next scroll event.</summary>
    public void MarkDirty() => dirtyRect = true;

    /// <summary>Every item's range is recomputed at its next check.</summary>
    public void MarkCullableAsDirty()
    {
        for (int i = 0; i < cullables.Count; i++)
        {
            if (cullables[i] is ScrollRectCullable s)
            {
                s.MarkDirty();
            }
        }
    }

    /// <summary>Checks every item now, even when the position did not change.</summary>
    public void ForceRefresh()
    {
        forceRefresh = true;
        OnScroll(CurrentPosition());
        forceRefresh = false;
    }

    public void DisableCulling()
    {
        if (disabled)
        {
            return;
        }
        ForceCull(false);
        if (onScroll is not null)
        {
            scrollRect?.onValueChanged.RemoveListener(onScroll);
        }
        disabled = true;
    }

    public void EnableCulling()
    {
        if (!disabled)
        {
            return;
        }
        if (onScroll is not null)
        {
            scrollRect?.onValueChanged.AddListener(onScroll);
        }
        OnScroll(CurrentPosition());
        disabled = false;
    }

    protected void OnScroll(Vector2 position)
    {
        float y = position.Y;
        if (y != ScrollPosition.Y)
        {
            ScrollPosition = new Vector2(0, y);
            ReadContentIfDirty();
        }
        else if (dirtyRect)
        {
            ReadContentIfDirty();
        }
        else if (forceRefresh)
        {
            ScrollPosition = new Vector2(0, y);
        }
        else
        {
            return;
        }
        var at = new Vector2(0, y);
        for (int i = 0; i < cullables.Count; i++)
        {
            if (cullables[i] is ScrollRectCullable s)
            {
                s.CheckCulling(at, dirtyRect);
            }
        }
        dirtyRect = false;
    }

    private void ReadContentIfDirty()
    {
        if (dirtyRect && ContentTransform is not null)
        {
            ContentRect = ContentTransform.rect;
        }
    }

    private Vector2 CurrentPosition() => scrollRect?.normalizedPosition ?? Vector2.Zero;

    protected override void OnDestroy()
    {
        if (onScroll is not null)
        {
            scrollRect?.onValueChanged.RemoveListener(onScroll);
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onScroll = null;
        forceRefresh = true;
        disabled = false;
    }
}
