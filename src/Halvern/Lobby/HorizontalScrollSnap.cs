/*
 * Pages through full-width screens by moving the scroll view's content. Update drives it all: it
 * lays the pages out when they or the width change, glides towards _lerp_target while _lerp is
 * set, selects the nearest page otherwise, and reports pages that enter or leave the screen.
 * SetPage and the end of a drag only choose a target for that glide. _selectedScreen is the page
 * last told it was selected, while _currentScreen is the page asked for, -1 during a drag. Pages
 * may be assigned and SetPage called before the first layout; both take effect in Update.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.EventSystems;
using Kestrune.Audio;


namespace Halvern.UI.Lobby;

/// <summary>
/// The lobby's pager: full-screen pages side by side in a horizontal scroll view, snapped to whole pages. It tells each
/// page when it is selected, at rest, left, and when it enters or leaves the screen.
/// </summary>
public sealed class HorizontalScrollSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdate
{
    /// <summary>What the pager tells a page.</summary>
    public interface IPage
    {
        /// <summary>
        /// Comes as soon as the page is chosen, usually before the glide to it has ended.
        /// </summary>
        void OnPageSelected();

        /// <summary>
        /// Comes when the pager rests on the selected page, also after a drag that snapped back to
        /// it without a new selection.
        /// </summary>
        void OnPageFullScreen();

        /// <summary>
        /// Comes when a drag starts on the page or another page is asked for; the drag may still
        /// end on this same page.
        /// </summary>
        void OnMoveOut();

        void OnEnterScreen();

        void OnExitScreen();

        RectTransform GetTransform();
    }

    public event Action<IPage>? onPageSelected;

    public int startingPageIndex;
    /// <summary>
    /// Share of the remaining way covered per second: at 10 and a frame of 0.02 s, each step covers
    /// 0.2 of what is left.
    /// </summary>
    public float LERP_SPEED = 10f;
    /// <summary>
    /// A glide that covers a share of the rest would only creep up on its target, so within this
    /// distance it jumps there and ends.
    /// </summary>
    public float MINIMAL_SNAP = 5f;
    public GameObject? Pagination;
    public GameObject? NextButton;
    public GameObject? PrevButton;
    public SoundEvent? swipeSound;
    public bool UseFastSwipe = true;
    /// <summary>
    /// Compared with the smoothed drag distance divided by the smoothed frame time, so it is a
    /// speed per second and not a length.
    /// </summary>
    public int FastSwipeThreshold = 100;

    private RectTransform? _screensContainer;
    private IPage[]? pages;
    private int _screens;
    private SoundManager? soundManager;
    /// <summary>
    /// The content's local position for each page, by page index; empty until the first layout,
    /// which is what IsLaidOut and SetPage test.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private ScrollRect? _scroll_rect;
    private Vector3 _lerp_target;
    private bool _lerp;
    private bool _notDragging = true;
    private int _currentScreen = -1;
    private bool dirtyPages;
    private int _selectedScreen = -1;
    /// <summary>
    /// NaN equals nothing, so the first SetActiveScreens does not return early. Its comparisons
    /// with NaN are all false, so each page counts as having been in view: those off screen get
    /// OnExitScreen.
    /// </summary>
    private float lastPos = float.NaN;
    private bool dirtyScreenPos = true;
    private float _screenPos;
    private Toggle[] bullets = [];
    private int _startDragScreen;
    private Vector2 _dragDelta;
    private float _dragTime;
    private Vector3 lastContainerPosition = new(float.NaN, 0, 0);
    /// <summary>
    /// No real width is -1, so the first Update with pages lays them out.
    /// </summary>
    private int laidOutWidth = -1;

    public IPage[]? Pages
    {
        get => pages;
        set
        {
            pages = value;
            dirtyPages = true;
        }
    }

    public ScrollRect? ScrollRect => _scroll_rect;

    public bool IsLerping => _lerp;

    public bool IsDragging => !_notDragging;

    public IPage? SelectedPage => pages is not null && _selectedScreen >= 0 && _selectedScreen < pages.Length ? pages[_selectedScreen] : null;

    public IPage? CurrentPage
    {
        get
        {
            var i = CurrentScreen();
            return pages is not null && i >= 0 && i < pages.Length ? pages[i] : null;
        }
    }

    /// <summary>Whether the pages were laid out.</summary>
    public bool IsLaidOut => _positions.Count > 0;

    public float ScreenPos
    {
        get
        {
            if (dirtyScreenPos && _scroll_rect is not null)
            {
                // The normalized position runs from 0 to 1 over the gaps between pages: with 3
                // pages, 0.5 * 2 gives page 1. A single page uses the factor 1.
                _screenPos = _scroll_rect.horizontalNormalizedPosition * Math.Max(1, _screens - 1);
                dirtyScreenPos = false;
            }
            return _screenPos;
        }
    }

    public int CurrentScreen()
    {
        // Halves go to the even page: 0.5 gives 0 and 1.5 gives 2. The clamp catches a scroll
        // beyond either end, and its inner Max keeps the bounds valid when there are no screens.
        var i = (int)MathF.Round(ScreenPos, MidpointRounding.ToEven);
        return Math.Clamp(i, 0, Math.Max(0, _screens - 1));
    }

    public void SetPage(Type type)
    {
        if (pages is null)
        {
            return;
        }
        for (var i = 0; i < pages.Length; i++)
        {
            // The exact runtime type is compared, so a page of a derived type does not match, and
            // the first match is taken.
            if (pages[i]?.GetType() == type)
            {
                SetPage(i);
                return;
            }
        }
    }

    public IPage? GetPage(Type type)
    {
        if (pages is not null)
        {
            foreach (var page in pages)
            {
                if (page?.GetType() == type)
                {
                    return page;
                }
            }
        }
        return null;
    }

    public int GetPageIndex(Type type)
    {
        if (pages is not null)
        {
            for (var i = 0; i < pages.Length; i++)
            {
                if (pages[i]?.GetType() == type)
                {
                    return i;
                }
            }
        }
        // 0 also stands for a type that was not found, which looks the same as the first page;
        // GetPage returns null in that case.
        return 0;
    }

    public void NextScreen()
    {
        if (CurrentScreen() < _screens - 1)
        {
            SetPage(CurrentScreen() + 1);
        }
    }

    public void PreviousScreen()
    {
        if (CurrentScreen() > 0)
        {
            SetPage(CurrentScreen() - 1);
        }
    }

    public void SetPage(int pageNumber)
    {
        if (_positions.Count == 0)
        {
            // Before the first layout there are no positions to glide to, so the request is kept
            // as the page InitPages starts on.
            startingPageIndex = pageNumber;
            return;
        }
        // NOTE: the guard compares with the page actually shown and at rest, so a request after a drag that snapped
        // elsewhere (a bar tap, the back key, a fast swipe) is never swallowed.
        if (pageNumber < 0 || pageNumber >= _positions.Count || (_notDragging && ((!_lerp && AtRest(pageNumber)) || (_lerp && _lerp_target == _positions[pageNumber]))))
        {
            return;
        }
        if (swipeSound is not null && soundManager is not null)
        {
            _ = soundManager.PlayEvent(swipeSound);
        }
        // After a drag began, _currentScreen is -1, so the page that OnBeginDrag already told to
        // move out is not told again here.
        if (pages is not null && _currentScreen >= 0 && _currentScreen < pages.Length && _currentScreen != pageNumber)
        {
            pages[_currentScreen].OnMoveOut();
        }
        // Target and flag are set before SelectPage because that switches on the page's bullet,
        // whose listener calls SetPage again; the guard above then sees a glide to the same page
        // and stops. The flag also holds back OnPageFullScreen until the glide lands.
        _lerp_target = _positions[pageNumber];
        _lerp = true;
        _currentScreen = pageNumber;
        SelectPage(pageNumber);
    }

    public Vector3 FindClosestFrom(Vector3 start, List<Vector3> positions)
    {
        var closest = Vector3.Zero;
        var distance = float.PositiveInfinity;
        foreach (var position in positions)
        {
            var d = Vector3.Distance(start, position);
            if (d < distance)
            {
                distance = d;
                closest = position;
            }
        }
        return closest;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _notDragging = false;
        _startDragScreen = CurrentScreen();
        _dragDelta = Vector2.Zero;
        if (pages is not null && _startDragScreen >= 0 && _startDragScreen < pages.Length)
        {
            pages[_startDragScreen].OnMoveOut();
        }
        // A drag leaves the page the pager was asked for.
        _currentScreen = -1;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Each event weighs the newest delta at 70%, which evens out jitter: two deltas of 20 from
        // rest give 14 and then 18.2. _dragTime is smoothed the same way, so their quotient is a
        // speed.
        _dragDelta = Vector2.Lerp(_dragDelta, eventData.delta, 0.7f);
        _dragTime = _dragTime + ((Engine.Timing.Time.unscaledDeltaTime - _dragTime) * 0.7f);
        // The finger takes over from a glide still running; otherwise Update would keep pulling
        // the content to the old target.
        _lerp = false;
        if (_notDragging)
        {
            OnBeginDrag(eventData);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _notDragging = true;
        if (_scroll_rect is null || !_scroll_rect.horizontal || _screensContainer is null)
        {
            return;
        }
        var count = pages?.Length ?? 0;
        // A fast, mainly horizontal swipe goes one page on from where the drag began, however
        // short it was. A smoothed delta of 14 over 0.02 s is 700 per second, above the default
        // 100. Moving left leads to the next page.
        if (UseFastSwipe && _dragTime > 0 && _dragDelta.Length() / _dragTime > FastSwipeThreshold && MathF.Abs(_dragDelta.X) > MathF.Abs(_dragDelta.Y))
        {
            if (_dragDelta.X < 0 && _startDragScreen < count - 1)
            {
                SetPage(_startDragScreen + 1);
                return;
            }
            if (_dragDelta.X > 0 && _startDragScreen > 0)
            {
                SetPage(_startDragScreen - 1);
                return;
            }
        }
        // A slow drag settles on the nearest page. The target is an element of _positions itself,
        // so IndexOf finds it by exact equality.
        _lerp_target = FindClosestFrom(_screensContainer.localPosition, _positions);
        _lerp = true;
        _currentScreen = _positions.IndexOf(_lerp_target);
    }

    public void Update()
    {
        if (pages is null || _screensContainer is null || _scroll_rect is null)
        {
            return;
        }
        // The canvas gives the pager its size only at its layout pass, and a resized window changes it: the pages are
        // laid out again whenever the width they were laid out for is no longer the pager's, keeping the page shown.
        var width = (int)((RectTransform)transform).rect.width;
        if (dirtyPages || width != laidOutWidth)
        {
            // When only the width changed, the page being glided to, or else the one shown,
            // becomes the start page of the new layout. For new pages, startingPageIndex stays as
            // it was set.
            if (!dirtyPages && _positions.Count > 0)
            {
                startingPageIndex = _lerp ? Math.Max(0, _positions.IndexOf(_lerp_target)) : CurrentScreen();
            }
            laidOutWidth = width;
            DistributePages();
            InitPages();
            dirtyPages = false;
        }
        var position = _screensContainer.localPosition;
        if (position != lastContainerPosition)
        {
            lastContainerPosition = position;
            dirtyScreenPos = true;
        }
        if (_lerp)
        {
            var step = Math.Clamp(LERP_SPEED * Engine.Timing.Time.deltaTime, 0f, 1f);
            var next = Vector3.Lerp(position, _lerp_target, step);
            if (Vector3.Distance(next, _lerp_target) < MINIMAL_SNAP)
            {
                next = _lerp_target;
                _lerp = false;
            }
            _screensContainer.localPosition = next;
            lastContainerPosition = next;
            dirtyScreenPos = true;
            if (!_lerp)
            {
                // If the page landed on is not yet the selected one, nothing is sent here; the
                // next Update selects it, and SelectPage then reports it full screen because the
                // glide is over.
                var current = CurrentScreen();
                if (current >= 0 && current < pages.Length && current == _selectedScreen)
                {
                    pages[current].OnPageFullScreen();
                }
            }
        }
        else if (CurrentScreen() != _selectedScreen)
        {
            // This also runs during a drag, so the selection changes as the content passes the
            // middle between two pages.
            SelectPage(CurrentScreen());
        }
        SetActiveScreens();
    }

    protected override void Awake()
    {
        _scroll_rect = GetComponent<ScrollRect>();
        _screensContainer = _scroll_rect?.content;
        NextButton?.GetComponent<Button>()?.onClick.AddListener(NextScreen);
        PrevButton?.GetComponent<Button>()?.onClick.AddListener(PreviousScreen);
    }

    protected override void Start() => soundManager = GameObject.FindObjectOfType<SoundManager>();

    protected override void OnEnable()
    {
        if (_scroll_rect is not null)
        {
            _scroll_rect.enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (_scroll_rect is not null)
        {
            _scroll_rect.enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var bullet in bullets)
        {
            bullet.onValueChanged.RemoveAllListeners();
        }
    }

    private bool AtRest(int index) => index < _positions.Count && Vector3.Distance(_screensContainer!.localPosition, _positions[index]) < 0.5f;

    private void SelectPage(int index)
    {
        if (pages is null || index < 0 || index >= pages.Length || index == _selectedScreen)
        {
            return;
        }
        // Set before the callbacks, so a nested call for the same page returns at the check above.
        _selectedScreen = index;
        if (Pagination is not null && index < bullets.Length)
        {
            bullets[index].isOn = true;
        }
        var page = pages[index];
        page.OnPageSelected();
        onPageSelected?.Invoke(page);
        if (!_lerp && _notDragging)
        {
            page.OnPageFullScreen();
        }
    }

    private void DistributePages()
    {
        var own = (RectTransform)transform;
        var w = (int)own.rect.width;
        var h = own.rect.height;
        for (var i = 0; i < pages!.Length; i++)
        {
            var rect = pages[i].GetTransform();
            rect.SetParent(_screensContainer, false);
            rect.anchorMin = new Vector2(0, 1);
            rect.anchorMax = new Vector2(0, 1);
            rect.pivot = new Vector2(0.5f, 1f);
            rect.localScale = Vector3.One;
            rect.sizeDelta = new Vector2(w, h);
            // The pivot is the page's top centre, so a page sits half a width into its slot: at a
            // width of 1080, page 2 is at 540 + 2160 = 2700.
            rect.anchoredPosition = new Vector2((w / 2) + (i * w), 0);
            var forwarding = rect.GetComponentInChildren<Kestrune.UI.DragForwarding>(true);
            if (forwarding is not null)
            {
                forwarding.horizontalForward = gameObject;
            }
        }
        var container = _screensContainer!;
        container.offsetMax = new Vector2(w * pages.Length, 0);
        container.sizeDelta = new Vector2(w * pages.Length, container.sizeDelta.Y);
    }

    private void InitPages()
    {
        // Screens are counted from the content's children and not from pages, so anything else
        // parented there would count as a screen.
        _screens = _screensContainer!.childCount;
        _lerp = false;
        _positions.Clear();
        var span = Math.Max(1, _screens - 1);
        for (var i = 0; i < _screens; i++)
        {
            // The scroll view is moved to each page in turn and the resulting content position is
            // read back, so the targets match its own arithmetic. With 3 pages the stops are 0,
            // 0.5 and 1.
            _scroll_rect!.horizontalNormalizedPosition = _screens > 1 ? i / (float)span : 0f;
            _positions.Add(_screensContainer.localPosition);
        }
        _scroll_rect!.horizontalNormalizedPosition = _screens > 1 ? startingPageIndex / (float)span : 0f;
        dirtyScreenPos = true;
        lastContainerPosition = _screensContainer.localPosition;
        _currentScreen = Math.Clamp(startingPageIndex, 0, Math.Max(0, _screens - 1));
        // Listeners are attached once the content rests on the start page, so when SelectPage
        // switches its bullet on, the resulting SetPage finds that page at rest and does nothing.
        SetupToggles();
        SelectPage(_currentScreen);
        foreach (var page in pages!)
        {
            if (page.GetTransform().GetComponent<Canvas>() is { } canvas)
            {
                canvas.enabled = false;
                canvas.enabled = true;
            }
        }
    }

    private void SetupToggles()
    {
        // Layout can run many times, so old listeners are dropped first; otherwise each tap would
        // call SetPage once per layout.
        foreach (var bullet in bullets)
        {
            bullet.onValueChanged.RemoveAllListeners();
        }
        bullets = Pagination is null ? [] : Pagination.GetComponentsInChildren<Toggle>(true);
        for (var i = 0; i < bullets.Length; i++)
        {
            // A for loop shares one variable among its lambdas; the copy gives each bullet its own
            // page index.
            var index = i;
            var toggle = bullets[i];
            toggle.onValueChanged.AddListener(on =>
            {
                if (on && toggle.isActiveAndEnabled)
                {
                    SetPage(index);
                }
            });
        }
    }

    private void SetActiveScreens()
    {
        var now = ScreenPos;
        if (pages is null || pages.Length == 0 || lastPos == now)
        {
            return;
        }
        for (var i = 0; i < pages.Length; i++)
        {
            // Page i is out of view once the position is 0.99 or more away from i. At 0.5, pages 0
            // and 1 are in view; at 1.0 only page 1 is, and the margin of 0.01 absorbs small
            // rounding errors at rest.
            var wasOut = lastPos - 0.01f <= i - 1 || lastPos + 0.01f >= i + 1;
            var isOut = now - 0.01f <= i - 1 || now + 0.01f >= i + 1;
            if (wasOut && !isOut)
            {
                pages[i].OnEnterScreen();
            }
            else if (!wasOut && isOut)
            {
                pages[i].OnExitScreen();
            }
        }
        lastPos = now;
    }
}
