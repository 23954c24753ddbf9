using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Nexor.Stavex;

namespace Kestrune.UI.View;

/// <summary>
/// The component at the root of every game window. It runs an animator-bound machine of four states (closed,
/// opening, opened, closing): opening and closing play the window's animations and move on when they have run out,
/// or, without such an animation, after the longest time the window's state behaviours ask for. A window never calls
/// its presenter: it only calls the close callback handed to <see cref="Open"/>.
/// </summary>
public partial class View : Behaviour, IView, IStateMachine, IUpdate
{
    /// <summary>The window's canvas, found on its own object when it wakes; may be absent.</summary>
    protected Canvas? canvas;

    /// <summary>The window's canvas group, found the same way; may be absent.</summary>
    protected CanvasGroup? canvasGrp;

    /// <summary>The machine of the window states; derived windows add states of their own to it.</summary>
    protected SVMotrelStateMachine<View>? stateMachine;

    /// <summary>Whether <see cref="Back"/> may act.</summary>
    protected bool allowBackButton = true;

    private Animator? _animator;
    private Action? onClosed;
    private Type? closedStateType;
    private Type? closingStateType;
    private Type? openingStateType;
    private Type? openedStateType;
    private int blockRequest;
    private bool interactable;
    private bool hidden;
    private ViewManager? manager;
    private Graphic? ground;
    private bool groundSought;
    private CanvasGroup? cover;
    private int coveredBy;
    private List<IStateBehaviour>? behaviours = new();

    /// <summary>The window's animation controller, or null.</summary>
    public Animator? animator => _animator;

    /// <summary>The machine's current state, or null before the window woke.</summary>
    public SVMotrelState<View>? CurrentState => stateMachine?.currentState;

    /// <summary>Outstanding block requests.</summary>
    public int BlockRequests => blockRequest;

    public bool IsClosed => IsIn(closedStateType);

    public bool IsOpening => IsIn(openingStateType);

    public bool IsOpened => IsIn(openedStateType);

    public bool IsClosing => IsIn(closingStateType);

    /// <summary>
    /// Whether the window takes input: the canvas group's flag when there is one, else the window's own wish.
    /// Writing stores the wish; the group then takes input only when the wish is set and nothing blocks the window.
    /// </summary>
    public bool Interactable
    {
        get => canvasGrp is not null && IsAlive(canvasGrp) ? canvasGrp.interactable : interactable;
        set
        {
            interactable = value;
            ApplyInteractable();
        }
    }

    public virtual int SortingOrder
    {
        get => canvas is not null && IsAlive(canvas) ? canvas.sortingOrder : 0;
        set
        {
            if (canvas is not null && IsAlive(canvas))
            {
                canvas.overrideSorting = true;
                canvas.sortingOrder = value;
            }
        }
    }

    public virtual Camera? Camera
    {
        get => canvas is not null && IsAlive(canvas) ? canvas.worldCamera : null;
        set
        {
            if (canvas is not null && IsAlive(canvas))
            {
                canvas.worldCamera = value;
            }
        }
    }

    public virtual void Open(Action? onViewFinished = null)
    {
        if (IsIn(closingStateType))
        {
            // The earlier opener learns that its window closed before this one takes over.
            ClearCallback();
        }
        gameObject.SetActive(true);
        onClosed += onViewFinished;
        if (stateMachine is not null && !IsIn(openedStateType))
        {
            stateMachine.switchState(openingStateType!);
        }
    }

    public virtual bool ForceClose()
    {
        if (stateMachine is null || IsIn(closedStateType) || !IsAlive(this) || !IsAlive(gameObject))
        {
            return false;
        }
        stateMachine.switchState(closedStateType!);
        return true;
    }

    public virtual void Close()
    {
        if (stateMachine is not null && !IsIn(closedStateType))
        {
            stateMachine.switchState(closingStateType!);
        }
    }

    public virtual void Back()
    {
        if (Interactable && allowBackButton && stateMachine?.currentState is BaseViewState state)
        {
            state.back();
        }
    }

    /// <summary>Destroys the window's object if it still exists.</summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        if (IsAlive(this) && IsAlive(gameObject))
        {
            Destroy(gameObject);
        }
    }

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours ??= new List<IStateBehaviour>();
        behaviours.Add(behaviour);
        if (stateMachine is not null)
        {
            behaviour.OnEnterState(stateMachine.currentState.motrelStateHash);
        }
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours is null || !behaviours.Remove(behaviour))
        {
            return;
        }
        if (stateMachine is not null)
        {
            behaviour.OnExitState(stateMachine.currentState.motrelStateHash);
        }
    }

    /// <summary>The animator state names of a fresh set of the four states: closed, opened, opening, closing.</summary>
    public virtual string[] GetSupportedStates() =>
    [
        NameOf(GetClosedState()),
        NameOf(GetOpenedState()),
        NameOf(GetOpeningState()),
        NameOf(GetClosingState()),
    ];

    /// <summary>The name of the window's object.</summary>
    public virtual string GetScreenName() => gameObject.name;

    /// <summary>Finds the canvas, group and controller, builds the state machine and begins closed. Derived windows call this first.</summary>
    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        canvasGrp = GetComponent<CanvasGroup>();
        _animator = GetComponent<Animator>();
        var closed = GetClosedState();
        var opened = GetOpenedState();
        var opening = GetOpeningState();
        var closing = GetClosingState();
        closedStateType = closed.GetType();
        openedStateType = opened.GetType();
        openingStateType = opening.GetType();
        closingStateType = closing.GetType();
        // The closed state begins at once, which deactivates the window until someone opens it.
        stateMachine = new SVMotrelStateMachine<View>(_animator, ref behaviours, this, closed);
        stateMachine.addState(closing, closedStateType);
        stateMachine.addState(opening, openedStateType);
        stateMachine.addState(opened);
        stateMachine.onStateChanged += OnStateChanged;
    }

    /// <summary>Ends the current state and calls a pending close callback. Derived windows call this first.</summary>
    protected override void OnDestroy()
    {
        stateMachine?.currentState.end();
        ClearCallback();
        manager?.Cover(this, false);
    }

    protected virtual BaseViewState GetOpeningState() => new OpeningState<View>();

    protected virtual BaseViewState GetOpenedState() => new OpenedState<View>();

    protected virtual BaseViewState GetClosingState() => new ClosingState<View>();

    protected virtual BaseViewState GetClosedState() => new ClosedState<View>();

    /// <summary>Steps the state machine, and has the manager cover what is under a full-screen window drawn part-way. Derived windows call this first.</summary>
    public virtual void Update()
    {
        stateMachine?.update(Engine.Timing.Time.deltaTime);
        if (manager is null)
        {
            return;
        }
        if (!groundSought)
        {
            // Sought once the window has been laid out on the screen: its first frame shown.
            groundSought = true;
            ground = FindGround();
        }
        if (ground is not null)
        {
            manager.Cover(this, DrawnPartWay);
        }
    }

    /// <summary>
    /// Whether the window is full-screen and drawn neither whole nor not at all (fading in or out): what is under it
    /// would read through it.
    /// </summary>
    public bool DrawnPartWay
    {
        get
        {
            if (ground is null || !IsAlive(ground) || !ground.isActiveAndEnabled || !gameObject.activeInHierarchy)
            {
                return false;
            }
            float alpha = ground.color.a * CanvasGroup.CombinedAlpha(ground.transform);
            return alpha > 0.02f && alpha < 0.99f;
        }
    }

    /// <summary>Whether a full-screen window above keeps this one from being drawn.</summary>
    public bool IsCovered => coveredBy > 0;

    /// <summary>One more (or one less) full-screen window above keeps this one from being drawn and from taking hits.</summary>
    internal void SetCovered(bool covered)
    {
        coveredBy = Math.Max(0, coveredBy + (covered ? 1 : -1));
        if (coveredBy > 0 && cover is null)
        {
            // A group of its own multiplies with the window's, so the window's fades and blocks stay as they are.
            cover = gameObject.AddComponent<CanvasGroup>();
        }
        if (cover is not null && IsAlive(cover))
        {
            cover.alpha = coveredBy > 0 ? 0f : 1f;
            cover.blocksRaycasts = coveredBy == 0;
        }
    }

    internal void Manage(ViewManager owner) => manager = owner;

    // An opaque picture over the whole screen: the ground of a full-screen window.
    private Graphic? FindGround()
    {
        float w = Engine.Platform.Screen.width, h = Engine.Platform.Screen.height;
        foreach (var graphic in GetComponentsInChildren<Graphic>())
        {
            if (graphic is not Text && graphic.color.a >= 0.99f && graphic.canvas is { } drawn)
            {
                var area = RectTransformUtility.RectToScreenSpace(graphic.rectTransform, drawn.eventCamera);
                if (area.width >= w * 0.98f && area.height >= h * 0.98f)
                {
                    return graphic;
                }
            }
        }
        return null;
    }

    /// <summary>Alpha 0 and letting pointer hits pass (with a canvas group).</summary>
    public virtual void Hide()
    {
        hidden = true;
        if (canvasGrp is not null && IsAlive(canvasGrp))
        {
            canvasGrp.alpha = 0f;
        }
        ApplyInteractable();
    }

    /// <summary>Alpha 1 and catching pointer hits unless blocked (with a canvas group).</summary>
    public virtual void Show()
    {
        hidden = false;
        if (canvasGrp is not null && IsAlive(canvasGrp))
        {
            canvasGrp.alpha = 1f;
        }
        ApplyInteractable();
    }

    /// <summary>The highest sorting order the window draws at: its own, or a canvas inside it that sorts itself.</summary>
    public int HighestSortingOrder()
    {
        int max = SortingOrder;
        foreach (var inner in GetComponentsInChildren<Canvas>())
        {
            if (inner.overrideSorting && inner.isActiveAndEnabled)
            {
                max = Math.Max(max, inner.sortingOrder);
            }
        }
        return max;
    }

    public virtual void Block()
    {
        blockRequest++;
        ApplyInteractable();
    }

    public virtual void Unblock(bool force = false)
    {
        if (blockRequest <= 0)
        {
            return;
        }
        blockRequest = force ? 0 : blockRequest - 1;
        ApplyInteractable();
    }

    public virtual void OnFocus()
    {
    }

    public virtual void OnLostFocus()
    {
    }

    private bool IsIn(Type? stateType) => stateMachine is not null && stateType is not null && stateMachine.currentState.GetType() == stateType;

    private void OnStateChanged()
    {
        if (IsIn(closedStateType))
        {
            // Gone: what it covered shows again.
            manager?.Cover(this, false);
            ClearCallback();
        }
    }

    private void ClearCallback()
    {
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke();
    }

    // A blocked window lets pointer hits pass as well: no drag, scroll or tap target of it answers under a popup.
    private void ApplyInteractable()
    {
        if (canvasGrp is not null && IsAlive(canvasGrp))
        {
            canvasGrp.interactable = interactable && blockRequest == 0;
            canvasGrp.blocksRaycasts = !hidden && blockRequest == 0;
        }
    }

    private static string NameOf(BaseViewState state) => state.motrelStateName ?? "";
}
