using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.EventSystems;

/// <summary>
/// Turns pointer and keyboard input into events on UI and world objects. It is a behaviour whose update runs the
/// input module beside it (a <see cref="StandaloneInputModule"/> is added when there is none), so events arrive during
/// the behaviours' update of the frame, with the layout and draw order of the previous frame. The last enabled event
/// system of a host is <see cref="current"/>. It also holds the selection, which is where the keyboard types.
/// </summary>
public sealed class EventSystem : Behaviour, IUpdate
{
    private static EventSystem? currentValue;
    private static EngineHost? currentHost;

    private readonly List<RaycastResult> raycastScratch = new();
    private readonly RaycastComparer comparer = new();
    private Queue<InjectedPointer> injected = new();
    private BaseEventData? selectEvent;
    private bool selecting;

    /// <summary>The running host's event system.</summary>
    public static EventSystem? current
    {
        get => currentHost == EngineHost.Current && currentValue is not null && !currentValue.IsDestroyed ? currentValue : null;
        set
        {
            currentValue = value;
            currentHost = EngineHost.Current;
        }
    }

    /// <summary>When off, no input becomes events.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Selected when the event system starts.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    public bool alreadySelecting => selecting;

    public BaseInputModule? currentInputModule { get; private set; }

    internal Queue<InjectedPointer> InjectedPointers => injected;

    /// <summary>Selects <paramref name="selected"/> (null to clear): the old selection gets a deselect, the new one a select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (selecting)
        {
            throw new InvalidOperationException($"selection of '{selected?.name}' attempted while another selection is being made");
        }
        if (selected == currentSelectedGameObject)
        {
            return;
        }
        selecting = true;
        try
        {
            var e = pointer ?? (selectEvent ??= new BaseEventData(this));
            ExecuteEvents.Execute(currentSelectedGameObject, e, ExecuteEvents.deselectHandler);
            currentSelectedGameObject = selected;
            ExecuteEvents.Execute(currentSelectedGameObject, e, ExecuteEvents.selectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Every raycaster's hits at the pointer's position, best first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var modules = RaycasterManager.For(EngineHost.RequireCurrent()).Raycasters;
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            if (m.isActiveAndEnabled)
            {
                m.Raycast(eventData, raycastResults);
            }
        }
        Engine.UI.StableSort.Sort(raycastResults, comparer);
    }

    /// <summary>The best hit at a screen point, or an invalid result.</summary>
    public RaycastResult RaycastAt(Vector2 screenPoint)
    {
        var data = new PointerEventData(this) { position = screenPoint };
        RaycastAll(data, raycastScratch);
        var r = raycastScratch.Count > 0 ? raycastScratch[0] : default;
        raycastScratch.Clear();
        return r;
    }

    /// <summary>Whether the pointer (default the mouse) is over an object a raycaster hits.</summary>
    public bool IsPointerOverGameObject(int pointerId = StandaloneInputModule.MousePointerId) =>
        currentInputModule is { } m && m.IsPointerOverGameObject(pointerId);

    /// <summary>Queues a press of pointer <paramref name="pointerId"/> at a screen point, handled next frame like a touch.</summary>
    public void InjectPointerDown(int pointerId, Vector2 screenPoint) => Inject(pointerId, screenPoint, InjectedPointer.Kind.Down);

    public void InjectPointerMove(int pointerId, Vector2 screenPoint) => Inject(pointerId, screenPoint, InjectedPointer.Kind.Move);

    public void InjectPointerUp(int pointerId, Vector2 screenPoint) => Inject(pointerId, screenPoint, InjectedPointer.Kind.Up);

    /// <summary>Queues a press and release at a screen point (a tap), for scripts and tests.</summary>
    public void InjectClick(Vector2 screenPoint, int pointerId = 100)
    {
        InjectPointerDown(pointerId, screenPoint);
        InjectPointerUp(pointerId, screenPoint);
    }

    private void Inject(int pointerId, Vector2 screenPoint, InjectedPointer.Kind kind)
    {
        if (pointerId is >= -3 and <= 5)
        {
            throw new ArgumentOutOfRangeException(nameof(pointerId), $"pointer id {pointerId} belongs to the mouse or a touch; injected pointers use other ids");
        }
        injected.Enqueue(new InjectedPointer { pointerId = pointerId, position = screenPoint, kind = kind });
    }

    protected override void OnCloned(Component source)
    {
        injected = new Queue<InjectedPointer>();
        selectEvent = null;
        currentSelectedGameObject = null;
    }

    protected override void Awake()
    {
        currentInputModule = GetComponent<BaseInputModule>() ?? gameObject.AddComponent<StandaloneInputModule>();
    }

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (currentValue == this)
        {
            currentValue = null;
        }
        currentInputModule?.DeactivateModule();
    }

    protected override void Start()
    {
        if (firstSelectedGameObject is not null && currentSelectedGameObject is null)
        {
            SetSelectedGameObject(firstSelectedGameObject);
        }
    }

    public void Update()
    {
        if (current != this)
        {
            return;
        }
        if (currentSelectedGameObject is not null && !EngineObject.IsAlive(currentSelectedGameObject))
        {
            currentSelectedGameObject = null;
        }
        var module = currentInputModule;
        if (module is null || !module.isActiveAndEnabled)
        {
            module = currentInputModule = GetComponent<BaseInputModule>();
        }
        if (module is null || !sendNavigationEvents)
        {
            injected.Clear();
            return;
        }
        module.Process();
    }

    private sealed class RaycastComparer : IComparer<RaycastResult>
    {
        public int Compare(RaycastResult lhs, RaycastResult rhs)
        {
            if (lhs.module != rhs.module)
            {
                var lc = lhs.module?.eventCamera;
                var rc = rhs.module?.eventCamera;
                if (lc is not null && rc is not null && lc.depth != rc.depth)
                {
                    return rc.depth.CompareTo(lc.depth);
                }
                int lp = lhs.module?.sortOrderPriority ?? int.MinValue, rp = rhs.module?.sortOrderPriority ?? int.MinValue;
                if (lp != rp)
                {
                    return rp.CompareTo(lp);
                }
                lp = lhs.module?.renderOrderPriority ?? int.MinValue;
                rp = rhs.module?.renderOrderPriority ?? int.MinValue;
                if (lp != rp)
                {
                    return rp.CompareTo(lp);
                }
            }
            if (lhs.sortingLayer != rhs.sortingLayer)
            {
                return Engine.Rendering.SortingLayer.GetLayerValueFromID(rhs.sortingLayer).CompareTo(Engine.Rendering.SortingLayer.GetLayerValueFromID(lhs.sortingLayer));
            }
            if (lhs.sortingOrder != rhs.sortingOrder)
            {
                return rhs.sortingOrder.CompareTo(lhs.sortingOrder);
            }
            // Canvases of one camera at equal orders: the one drawn later is on top, so it takes the hit.
            if (lhs.module != rhs.module && lhs.module is Engine.UI.GraphicRaycaster lg && rhs.module is Engine.UI.GraphicRaycaster rg && lg.DrawOrder != rg.DrawOrder)
            {
                return rg.DrawOrder.CompareTo(lg.DrawOrder);
            }
            if (lhs.depth != rhs.depth && lhs.module == rhs.module)
            {
                return rhs.depth.CompareTo(lhs.depth);
            }
            if (lhs.distance != rhs.distance)
            {
                return lhs.distance.CompareTo(rhs.distance);
            }
            return lhs.index.CompareTo(rhs.index);
        }
    }
}
