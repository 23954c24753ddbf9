using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;

namespace Engine.EventSystems;

/// <summary>
/// The pointer and keyboard module. Each frame it handles, in order, the injected pointers, the touches (ids 1 to 5)
/// and the mouse's left button (id -1), then the keyboard for the selected object. For one pointer a frame runs:
/// enter and exit; press (down, potential drag); drag (begin drag once the press moved past the drag threshold, then
/// drag, to the drag object, which a begin-drag handler may replace); release (drop on the object under the pointer, end drag, up, then click when the press never became a drag
/// and ends over the object that took it); scroll. A finger that lifts also exits what it was over.
/// The selected object gets an update-selected every frame; unless it used that event, Return submits and Escape cancels on it.
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    public const int MousePointerId = -1;

    /// <summary>Two presses of one object closer than this many seconds count as a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    private Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> results = new();
    private BaseEventData? keyEvent;

    public override bool IsPointerOverGameObject(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null;

    /// <summary>The live state of a pointer, if it exists.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    protected override void OnCloned(Component source)
    {
        pointers = new Dictionary<int, PointerEventData>();
        keyEvent = null;
    }

    public override void DeactivateModule()
    {
        foreach (var p in pointers.Values)
        {
            HandlePointerExitAndEnter(p, null);
        }
        pointers.Clear();
    }

    public override void Process()
    {
        var es = eventSystem;
        var host = EngineHost.RequireCurrent();
        var input = host.Input;
        var queue = es.InjectedPointers;
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            var data = Get(es, p.pointerId);
            bool down = p.kind == InjectedPointer.Kind.Down && !data.pressed;
            bool up = p.kind == InjectedPointer.Kind.Up && data.pressed;
            ProcessPointer(es, data, p.position, down, up, true, Vector2.Zero, host);
            if (p.kind == InjectedPointer.Kind.Up)
            {
                pointers.Remove(p.pointerId);
            }
        }
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            var data = Get(es, t.fingerId);
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(es, data, t.position, t.phase == TouchPhase.Began, ended, true, Vector2.Zero, host);
            if (ended)
            {
                pointers.Remove(t.fingerId);
            }
        }
        if (input.mousePresent)
        {
            var data = Get(es, MousePointerId);
            ProcessPointer(es, data, input.mousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), false, input.mouseScrollDelta, host);
        }
        ProcessKeys(es, input);
    }

    private PointerEventData Get(EventSystem es, int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(es) { pointerId = id };
            pointers[id] = data;
        }
        return data;
    }

    private void ProcessKeys(EventSystem es, InputState input)
    {
        var selected = es.currentSelectedGameObject;
        if (selected is null)
        {
            return;
        }
        var e = keyEvent ??= new BaseEventData(es);
        e.Reset();
        ExecuteEvents.Execute(selected, e, ExecuteEvents.updateSelectedHandler);
        if (e.used)
        {
            // The selected object took the keys this frame (a focused input field).
            return;
        }
        if (input.GetKeyDown(KeyCode.Return))
        {
            e.Reset();
            ExecuteEvents.Execute(es.currentSelectedGameObject, e, ExecuteEvents.submitHandler);
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            e.Reset();
            ExecuteEvents.Execute(es.currentSelectedGameObject, e, ExecuteEvents.cancelHandler);
        }
    }

    private void ProcessPointer(EventSystem es, PointerEventData data, Vector2 position, bool pressed, bool released, bool touch, Vector2 scroll, EngineHost host)
    {
        data.Reset();
        data.delta = data.hasPosition ? position - data.position : Vector2.Zero;
        data.hasPosition = true;
        data.position = position;
        data.scrollDelta = scroll;
        data.button = PointerEventData.InputButton.Left;
        es.RaycastAll(data, results);
        data.pointerCurrentRaycast = results.Count > 0 ? results[0] : default;
        results.Clear();
        var current = data.pointerCurrentRaycast.gameObject;
        if (!touch || data.pressed || pressed)
        {
            HandlePointerExitAndEnter(data, current);
        }
        if (pressed)
        {
            Press(es, data, current, host.Time.unscaledTime);
        }
        if (data.pressed && !pressed)
        {
            Drag(es, data);
        }
        if (released && data.pressed)
        {
            Release(data, current);
            if (touch)
            {
                HandlePointerExitAndEnter(data, null);
            }
        }
        if (scroll != Vector2.Zero && current is not null)
        {
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.scrollHandler);
        }
    }

    private static void Press(EventSystem es, PointerEventData data, GameObject? current, float now)
    {
        data.pressed = true;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        // A press elsewhere clears the selection, unless it lands on the selected object.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (selectHandler != es.currentSelectedGameObject)
        {
            es.SetSelectedGameObject(null, data);
        }
        var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (newPressed is not null && newPressed == data.lastPress && now - data.clickTime < DoubleClickTime)
        {
            data.clickCount++;
        }
        else
        {
            data.clickCount = 1;
        }
        data.clickTime = now;
        data.pointerPress = newPressed;
        data.rawPointerPress = current;
        data.lastPress = newPressed;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.pointerDrag is not null)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
    }

    private static void Drag(EventSystem es, PointerEventData data)
    {
        if (data.pointerDrag is null || !data.IsPointerMoving())
        {
            return;
        }
        if (!data.dragging && (!data.useDragThreshold || (data.position - data.pressPosition).LengthSquared() >= es.pixelDragThreshold * es.pixelDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            // A begin-drag handler may hand the rest of the drag to another object by writing the drag object (it
            // tells that object the drag began itself), or cancel the drag by clearing it.
            if (data.pointerDrag is null)
            {
                return;
            }
            data.dragging = true;
            data.eligibleForClick = false;
        }
        if (data.dragging)
        {
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                // The press turned into someone else's drag: the pressed object lets go without a click.
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
    }

    private static void Release(PointerEventData data, GameObject? current)
    {
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
        data.pressed = false;
    }

    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null)
        {
            for (int i = data.hovered.Count - 1; i >= 0; i--)
            {
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            }
            data.hovered.Clear();
            if (newEnter is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter)
        {
            return;
        }
        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null)
        {
            for (Transform? t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && common.transform == t)
                {
                    break;
                }
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        for (Transform? t = newEnter.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (Transform? t = a.transform; t is not null; t = t.parent)
        {
            if (b.transform.IsChildOf(t))
            {
                return t.gameObject;
            }
        }
        return null;
    }
}
