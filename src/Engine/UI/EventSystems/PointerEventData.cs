using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// The state of one pointer (the mouse's left button is id -1, touches are their finger ids 1 to 5, injected
/// pointers the id they were given), reused from frame to frame while the pointer lives.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the raycast hit).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (the down handler, or the click handler when none took the down).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object under the pointer when the press began, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object being dragged; a begin-drag handler may write another one to hand the drag over.</summary>
    public GameObject? pointerDrag { get; set; }

    public GameObject? lastPress { get; set; }

    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Whether the pointer is pressed (the button held or the finger down).</summary>
    public bool pressed { get; internal set; }

    internal bool hasPosition;

    /// <summary>Objects entered by the pointer, innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    /// <summary>The camera of the raycaster that hit the pressed object; null for screen-overlay canvases.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"} enter {pointerEnter?.name ?? "-"}";
}
