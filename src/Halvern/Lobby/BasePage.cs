using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby;

/// <summary>
/// A lobby page: a window of its own presenter that the pager lays out beside the others. It takes input only while
/// it is the selected page at rest, and is hidden while it is out of view.
/// </summary>
public class BasePage : View, HorizontalScrollSnap.IPage
{
    public event Action? onPageFullScreen;
    public event Action? onPageSelected;
    public event Action? onPageMoveOut;
    public event Action? onEnterScreen;
    public event Action? onExitScreen;

    public bool isFullScreen { get; set; }

    /// <summary>
    /// Inside the pager a page draws as part of the lobby's canvas, below its bars; only a page shown alone keeps the
    /// order its presenter gives it.
    /// </summary>
    public override int SortingOrder
    {
        get => base.SortingOrder;
        set
        {
            if (canvas is not null && IsAlive(canvas) && !canvas.isRootCanvas)
            {
                canvas.overrideSorting = false;
                return;
            }
            base.SortingOrder = value;
        }
    }

    public virtual void OnEnterScreen()
    {
        base.Show();
        onEnterScreen?.Invoke();
    }

    public virtual void OnExitScreen()
    {
        base.Hide();
        onExitScreen?.Invoke();
    }

    public virtual void OnPageSelected()
    {
        isFullScreen = false;
        Interactable = false;
        onPageSelected?.Invoke();
    }

    public virtual void OnMoveOut()
    {
        isFullScreen = false;
        Interactable = false;
        onPageMoveOut?.Invoke();
    }

    public virtual void OnPageFullScreen()
    {
        isFullScreen = true;
        Interactable = true;
        onPageFullScreen?.Invoke();
    }

    public RectTransform GetTransform() => (RectTransform)transform;

    /// <summary>Only the page at rest follows the windows hidden behind a popup; the others keep their state.</summary>
    public override void Show()
    {
        if (isFullScreen)
        {
            base.Show();
        }
    }

    public override void Hide()
    {
        if (isFullScreen)
        {
            base.Hide();
        }
    }

    /// <summary>
    /// Once laid out in the pager, the page draws and is hit as part of the lobby's canvas: without its own order it
    /// lies under the bars, and without its own raycaster its controls compete with the lobby's by drawing depth.
    /// </summary>
    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        if (canvas is not null && IsAlive(canvas) && !canvas.isRootCanvas)
        {
            canvas.overrideSorting = false;
            if (GetComponent<GraphicRaycaster>() is { } raycaster)
            {
                raycaster.enabled = false;
            }
        }
    }
}
