using System.Numerics;
using Engine.Platform;
using Engine.Timing;
using Engine.Mathematics;
using Engine.UI;
using Engine.EventSystems;

/// <summary>
/// Presses and drags on the interface as a finger would, for an automated player: its pointers go through the event
/// system's injection, the path touches take, so buttons, lists and drop targets react as to real input. Each press
/// leaves a red box that fades out in a second. A plain object: its owner calls <see cref="Update"/> and
/// <see cref="OnGUI"/> every frame.
/// </summary>
public sealed class BotInputModule
{
    /// <summary>Seconds a press box stays on screen.</summary>
    public const float feedbackClickDuration = 1.0f;

    /// <summary>Side of a press box in screen pixels.</summary>
    public const float PressBoxSize = 100f;

    // The event system keeps ids 1 to 5 for real touches; the bot's five pointers sit above them.
    private const int InjectedIdBase = 200;

    private static readonly Color fullColor = new(1f, 0f, 0f, 1f);
    private static readonly Color fadeColor = new(1f, 0f, 0f, 0f);

    private readonly bool[] activeIds = new bool[5];
    private readonly List<DragRoutine> activeEnumerators = new();
    private readonly List<PressEvent> pressEvents = new();
    private readonly List<RaycastResult> m_RaycastResultCache = new();
    private PointerEventData? pointerData;

    /// <summary>A press box: where (screen pixels, origin bottom left) and when (seconds since start) it happened.</summary>
    public sealed record PressEvent(Vector2 pos, float time)
    {
        /// <summary>The box centred on the press.</summary>
        public Rect rect { get; } = new(pos.X - (PressBoxSize / 2f), pos.Y - (PressBoxSize / 2f), PressBoxSize, PressBoxSize);
    }

    /// <summary>Press boxes still shown.</summary>
    public IReadOnlyList<PressEvent> PressEvents => pressEvents;

    /// <summary>Drags still in progress.</summary>
    public int ActiveDrags => activeEnumerators.Count;

    /// <summary>A tap at a screen point: press and release in one step. False when there is no event system or no free pointer.</summary>
    public bool PressAt(Vector2 pos)
    {
        if (GetTouchPointerEventData(pos) is not { pointerId: > 0 } e)
        {
            return false;
        }
        ExecuteInputCycle(e, press: true, release: true);
        pressEvents.Add(new PressEvent(pos, Time.unscaledTime));
        return true;
    }

    /// <summary>
    /// The pointer of a press at <paramref name="pos"/>: the lowest free id (-1 when none is), no movement, the left
    /// button, and the first UI hit there that has an object. Filled into <paramref name="into"/>, or into the one
    /// event taps share. Null without an event system.
    /// </summary>
    public PointerEventData? GetTouchPointerEventData(Vector2 pos, PointerEventData? into = null)
    {
        if (EventSystem.current is not { } events)
        {
            return null;
        }
        var e = into ?? (pointerData is { } shared && shared.eventSystem == events ? shared : pointerData = new PointerEventData(events));
        e.Reset();
        e.pointerId = GetFreeId();
        e.position = pos;
        e.pressPosition = pos;
        e.delta = Vector2.Zero;
        e.button = PointerEventData.InputButton.Left;
        e.dragging = false;
        e.useDragThreshold = true;
        HitTest(e);
        return e;
    }

    /// <summary>
    /// Hands one step of a pointer to the event system: its press when <paramref name="press"/>, then its release
    /// (which frees its id) when <paramref name="release"/>, otherwise its move to where it is now.
    /// </summary>
    public void ExecuteInputCycle(PointerEventData e, bool press, bool release)
    {
        ArgumentNullException.ThrowIfNull(e);
        var events = e.eventSystem;
        int injected = InjectedIdBase + e.pointerId;
        if (press)
        {
            events.InjectPointerDown(injected, e.position);
        }
        if (release)
        {
            events.InjectPointerUp(injected, e.position);
            FreeId(e.pointerId);
            return;
        }
        events.InjectPointerMove(injected, e.position);
    }

    private void HitTest(PointerEventData e)
    {
        e.eventSystem.RaycastAll(e, m_RaycastResultCache);
        e.pointerCurrentRaycast = default;
        for (int i = 0; i < m_RaycastResultCache.Count; i++)
        {
            if (m_RaycastResultCache[i].gameObject is not null)
            {
                e.pointerCurrentRaycast = m_RaycastResultCache[i];
                break;
            }
        }
        m_RaycastResultCache.Clear();
    }

    /// <summary>Shows the feedback box of a press made elsewhere (a scripted tap through the mouse).</summary>
    public void ShowPress(Vector2 pos) => pressEvents.Add(new PressEvent(pos, Time.unscaledTime));

    /// <summary>Starts a drag from one screen point to another, one step a frame: press, move, release.</summary>
    public bool DragDrop(Vector3 from, Vector3 to)
    {
        if (EventSystem.current is null)
        {
            return false;
        }
        activeEnumerators.Add(new DragRoutine(this, new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)));
        return true;
    }

    /// <summary>Advances every drag in progress by one step, last first, dropping finished ones.</summary>
    public void Update()
    {
        for (int i = activeEnumerators.Count - 1; i >= 0; i--)
        {
            if (!activeEnumerators[i].MoveNext())
            {
                activeEnumerators.RemoveAt(i);
            }
        }
    }

    /// <summary>Draws the press boxes, fading each from red to clear, and drops those older than a second.</summary>
    public void OnGUI()
    {
        float now = Time.unscaledTime;
        float width = Screen.width, height = Screen.height;
        for (int i = pressEvents.Count - 1; i >= 0; i--)
        {
            var press = pressEvents[i];
            float t = now - press.time;
            if (t >= feedbackClickDuration)
            {
                pressEvents.RemoveAt(i);
                continue;
            }
            var color = Color.Lerp(fullColor, fadeColor, Math.Clamp(t / feedbackClickDuration, 0f, 1f));
            var r = press.rect;
            // The box's centre stays on the screen so a press at an edge is still seen.
            float cx = Math.Clamp(r.center.X, 0f, width), cy = Math.Clamp(r.center.Y, 0f, height);
            ImmediateGui.Box(new Rect(cx - (r.width / 2f), cy - (r.height / 2f), r.width, r.height), color);
        }
    }

    /// <summary>The colour a press box shows <paramref name="age"/> seconds after the press.</summary>
    public static Color BoxColor(float age) => Color.Lerp(fullColor, fadeColor, Math.Clamp(age / feedbackClickDuration, 0f, 1f));

    /// <summary>The lowest free pointer id from 1 to 5, now in use; -1 when all five are.</summary>
    public int GetFreeId()
    {
        for (int i = 0; i < activeIds.Length; i++)
        {
            if (!activeIds[i])
            {
                activeIds[i] = true;
                return i + 1;
            }
        }
        return -1;
    }

    /// <summary>Frees a pointer id taken by <see cref="GetFreeId"/>; ids of 0 or less are ignored.</summary>
    public void FreeId(int id)
    {
        if (id > 0 && id <= activeIds.Length)
        {
            activeIds[id - 1] = false;
        }
    }

    /// <summary>One drag with its own pointer, so drags under way at once keep apart: the press at the start, the move to the end, the release there.</summary>
    private sealed class DragRoutine(BotInputModule owner, Vector2 from, Vector2 to)
    {
        private int step;
        private PointerEventData? e;

        public bool MoveNext()
        {
            if (EventSystem.current is not { } events || (e is not null && e.eventSystem != events))
            {
                if (e is not null)
                {
                    owner.FreeId(e.pointerId);
                }
                return false;
            }
            switch (step++)
            {
                case 0:
                    e = owner.GetTouchPointerEventData(from, new PointerEventData(events));
                    if (e is not { pointerId: > 0 })
                    {
                        return false;
                    }
                    owner.ExecuteInputCycle(e, press: true, release: false);
                    owner.pressEvents.Add(new PressEvent(from, Time.unscaledTime));
                    return true;
                case 1:
                    e!.delta = to - from;
                    e.position = to;
                    owner.HitTest(e);
                    owner.ExecuteInputCycle(e, press: false, release: false);
                    return true;
                default:
                    e!.delta = Vector2.Zero;
                    owner.HitTest(e);
                    owner.ExecuteInputCycle(e, press: false, release: true);
                    return false;
            }
        }
    }
}
