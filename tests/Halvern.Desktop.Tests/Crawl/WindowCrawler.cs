using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.UI;
using Engine.EventSystems;
using Halvern.Manager;
using Halvern.Offline;
using Halvern.UI.Lobby;
using Halvern.UI.Match;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Crawl;

/// <summary>
/// Walks the windows of a running game from the one on top: presses every interactable control of a window once,
/// depth first to a bound, and after each press finds its way back with the back key or, where that does nothing, a
/// button of the window. What it cannot leave, or where it cannot come back to the window it started from, is a dead
/// end. A press that starts a match walks the match's windows too, and the match is then played out to its result,
/// as no button leaves it. Each press is judged once the game has settled (no window opening or closing, no opponent
/// search held, no match loading), and every error the game writes to its log is put down to the press before it.
/// </summary>
internal sealed class WindowCrawler(HeadlessHost host, IViewManager views, GameLog log, int maxDepth, int maxPresses)
{
    private const int SettleFrames = 20;
    // The search for an opponent is held on the library clock, then the match loads and counts down: all in frames.
    private const int MaxSettleFrames = 3000;
    private const int MaxBackPresses = 10;
    private const int MaxButtonTries = 8;
    // Where a list is shown in turn, as fractions from its bottom (0) to its top (1), once its first view is done.
    private static readonly float[] ScrollStops = [1f, 0.75f, 0.5f, 0.25f, 0f];
    // A match has no way out but its end; it is played out in long frames (the library steps it on its own clock).
    private const float PlayOutFrameSeconds = 0.25f;
    private const int MaxPlayOutFrames = 2400;

    private readonly HashSet<Type> visited = new();
    private readonly List<string> report = new();
    private readonly Dictionary<Type, string> closers = new();
    private int presses;

    public List<string> DeadEnds { get; } = new();

    /// <summary>Errors in the game's log, each with the window and control whose press came before it.</summary>
    public List<string> Errors { get; } = new();

    public int Presses => presses;

    public IReadOnlyCollection<Type> Visited => visited;

    public string Report()
    {
        var text = new StringBuilder();
        foreach (var line in report)
        {
            text.AppendLine(line);
        }
        return text.ToString();
    }

    public void Crawl()
    {
        Settle();
        CheckLog(0, "(arrival)");
        // Whatever the lobby shows over itself on arrival is walked first, then the window under it, and so on.
        while (Top() is View top && visited.Add(top.GetType()))
        {
            Visit(top.GetType(), 0, [], reopen: null, root: true);
        }
        report.Add($"({presses} presses, {visited.Count} windows)");
    }

    /// <summary>Back to the lobby's own window from wherever the walk stopped; false when no way leads there.</summary>
    public bool BackToLobby() =>
        (PluginManager.MachineState == "lobby" || ComeBackFrom(PluginManager.MachineState, "lobby"))
        && ReturnTo(typeof(LobbyWindow), [], "lobby") == Return.Reached;

    private void Visit(Type originType, int depth, IReadOnlyList<Type> ancestors, Func<bool>? reopen, bool root)
    {
        var state = PluginManager.MachineState;
        var name = originType.Name;
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        var sweep = 0;
        // The windows under this one: coming back to one of them is leaving this one, not a dead end.
        var chain = ancestors.Union(Stack().Select(v => v.GetType())).ToList();
        if (!chain.Contains(originType))
        {
            chain.Add(originType);
        }
        report.Add($"{Indent(depth)}{name} ({state})");
        while (true)
        {
            if (presses >= maxPresses)
            {
                report.Add($"{Indent(depth + 1)}(press bound of {maxPresses} reached)");
                return;
            }
            if (!At(originType, state))
            {
                var back = ReturnTo(originType, chain, state);
                if (back == Return.Stuck)
                {
                    DeadEnds.Add($"{Name(Top())}: could not be left back to {name} (open: {OpenWindows()})");
                    return;
                }
                if (back == Return.Ancestor && (reopen is null || !reopen()))
                {
                    report.Add($"{Indent(depth + 1)}(closed for good: {name} cannot be opened again)");
                    return;
                }
            }
            var origin = Current(originType)!;
            // What lies out of a list's view is reached as a player reaches it: by scrolling the list on, before
            // turning to the controls outside the lists (the bottom bar, which turns the page).
            var shown = Controls(origin);
            var path = shown.FirstOrDefault(p => !pressed.Contains(p) && InList(origin, p));
            if (path is null && Scroll(origin, sweep++))
            {
                // Looked at again from the top: a window may have come over this one meanwhile.
                continue;
            }
            path ??= shown.FirstOrDefault(p => !pressed.Contains(p));
            if (path is null)
            {
                break;
            }
            pressed.Add(path);
            Press(Find(origin, path)!);
            CheckLog(depth + 1, $"{name}/{path}");
            var nowState = PluginManager.MachineState;
            if (nowState != state)
            {
                report.Add($"{Indent(depth + 1)}{path} -> state {nowState}");
                if (nowState == "match")
                {
                    CrawlMatch(depth + 2, $"{name}/{path}");
                }
                if (!ComeBackFrom(nowState, state))
                {
                    DeadEnds.Add($"{name}: {path} led to the state {nowState}, from which the game did not return to {state} (open: {OpenWindows()})");
                    return;
                }
                report.Add($"{Indent(depth + 1)}  back in {state}: {Name(Top())}");
                continue;
            }
            var now = Current(originType);
            if (now is null || now.GetType() == originType)
            {
                if (now is not null && Controls(now).Except(shown).Any())
                {
                    // Something new came into view (another page): its lists are scrolled through in their turn.
                    sweep = 0;
                }
                report.Add($"{Indent(depth + 1)}{path} -> stays");
                continue;
            }
            if (chain.Contains(now.GetType()))
            {
                closers.TryAdd(originType, path);
                report.Add($"{Indent(depth + 1)}{path} -> closes, back to {Name(now)}");
                continue;
            }
            report.Add($"{Indent(depth + 1)}{path} -> {Name(now)}");
            var childType = now.GetType();
            if (depth + 1 < maxDepth && visited.Add(childType))
            {
                var opener = path;
                Visit(childType, depth + 1, chain, () =>
                {
                    if (!At(originType, state) && ReturnTo(originType, chain, state) != Return.Reached && (reopen is null || !reopen()))
                    {
                        return false;
                    }
                    if (Find(Current(originType)!, opener) is not { } control)
                    {
                        return false;
                    }
                    Press(control);
                    CheckLog(depth + 1, $"{name}/{opener} (again)");
                    return Current(childType)?.GetType() == childType;
                }, root: false);
            }
            if (!At(originType, state) && ReturnTo(originType, chain, state) == Return.Stuck)
            {
                DeadEnds.Add($"{Name(Top())}, opened by {name}/{path}: could not be left back to {name} (open: {OpenWindows()})");
                return;
            }
        }
        // The back key itself, on the window the walk started from, must lead somewhere that can be left again.
        if (root && presses < maxPresses && At(originType, state))
        {
            host.Script.PressKey(KeyCode.Escape);
            presses++;
            Settle();
            CheckLog(depth + 1, $"{name}/(back key)");
            var after = Current(originType);
            report.Add($"{Indent(depth + 1)}(back key) -> {(PluginManager.MachineState != state ? "state " + PluginManager.MachineState : after is null ? "nothing" : Name(after))}");
            if (after is not null && after.GetType() != originType && ReturnTo(originType, chain, state) == Return.Stuck)
            {
                DeadEnds.Add($"{name}: the back key opened {Name(after)}, which could not be left back to {name}");
            }
        }
    }

    /// <summary>The windows of a match just started: each open one, the top first, walked as the lobby's are.</summary>
    private void CrawlMatch(int depth, string opener)
    {
        report.Add($"{Indent(depth)}inside the match (started by {opener}, match {MatchManager.MatchState}):");
        var windows = Open().Where(v => Controls(v).Count > 0).OrderByDescending(v => v.SortingOrder).Select(v => v.GetType()).ToList();
        foreach (var type in windows)
        {
            if (PluginManager.MachineState == "match" && MatchManager.MatchState == MatchManager.EMatchState.Combat && visited.Add(type))
            {
                Visit(type, depth, [], reopen: null, root: true);
            }
        }
    }

    private IEnumerable<View> Open() => ((views as ViewManager)?.Views ?? []).OfType<View>().Where(v => v.IsOpened && !v.IsClosed);

    /// <summary>
    /// Where a press on a window of <paramref name="type"/> left the player: the top of the window stack; where nothing
    /// is stacked (in a match its windows lie side by side), that window while it is open, else <see cref="Top"/>.
    /// </summary>
    private View? Current(Type type)
    {
        if (views.ActiveView is View active)
        {
            return active;
        }
        return Open().FirstOrDefault(v => v.GetType() == type) ?? Top();
    }

    /// <summary>
    /// The window the player acts on: the top of the window stack; where nothing is stacked (a match), the highest
    /// open window with a control to press.
    /// </summary>
    private View? Top()
    {
        if (views.ActiveView is View active)
        {
            return active;
        }
        return Open().OrderByDescending(v => v.SortingOrder).FirstOrDefault(v => Controls(v).Count > 0);
    }

    private IEnumerable<View> Stack() => ((views as ViewManager)?.Stack ?? []).OfType<View>();

    private string OpenWindows() => string.Join(", ", ((views as ViewManager)?.Views ?? []).OfType<View>().Where(v => !v.IsClosed).Select(v => v.GetType().Name + (v.IsOpened ? "" : v.IsOpening ? " opening" : " closing")));

    private enum Return { Reached, Ancestor, Stuck }

    private bool At(Type type, string state) =>
        PluginManager.MachineState == state && Current(type) is View top && top.GetType() == type && !top.IsClosed;

    /// <summary>
    /// Back to a window of <paramref name="type"/> (or to one below it) with the back key, a press at a time; a window
    /// the back key leaves where it is is left by the button that closed it before, or by the first of its buttons
    /// that leads away.
    /// </summary>
    private Return ReturnTo(Type type, List<Type> chain, string state)
    {
        for (int i = 0; ; i++)
        {
            if (PluginManager.MachineState != state && !ComeBackFrom(PluginManager.MachineState, state))
            {
                return Return.Stuck;
            }
            if (At(type, state))
            {
                return Return.Reached;
            }
            if (Top() is View top && chain.Contains(top.GetType()))
            {
                return Return.Ancestor;
            }
            if (i == MaxBackPresses)
            {
                return Return.Stuck;
            }
            var before = Top();
            host.Script.PressKey(KeyCode.Escape);
            Settle();
            // A window busy with its own sequence (a chest dealing its cards) takes the back key only at its end.
            host.StepSeconds(0.5f);
            CheckLog(0, $"{Name(before)}/(back key)");
            if (before is not null && ReferenceEquals(Top(), before) && PluginManager.MachineState == state)
            {
                LeaveByButton(before);
            }
        }
    }

    /// <summary>Presses the button that closed a window of this kind before, else its buttons in turn until one leads away.</summary>
    private void LeaveByButton(View window)
    {
        var type = window.GetType();
        var tries = closers.TryGetValue(type, out var known) ? new List<string> { known } : Controls(window).Take(MaxButtonTries).ToList();
        foreach (var path in tries)
        {
            if (!ReferenceEquals(Top(), window) || Find(window, path) is not { } control)
            {
                return;
            }
            Press(control);
            CheckLog(0, $"{type.Name}/{path}");
            if (!ReferenceEquals(Top(), window))
            {
                closers.TryAdd(type, path);
                return;
            }
        }
    }

    /// <summary>
    /// A press that left <paramref name="state"/> (a match, a training): a match is played out, its result closed by its
    /// button, and any question on the way answered by its first button, until the game stands in
    /// <paramref name="state"/> again.
    /// </summary>
    private bool ComeBackFrom(string now, string state)
    {
        for (int i = 0; i < 40 && PluginManager.MachineState != state; i++)
        {
            if (PluginManager.MachineState == "match" && MatchManager.MatchState is MatchManager.EMatchState.Counter or MatchManager.EMatchState.Combat)
            {
                for (int f = 0; f < MaxPlayOutFrames && MatchManager.MatchState is MatchManager.EMatchState.Counter or MatchManager.EMatchState.Combat; f++)
                {
                    host.Step(1, PlayOutFrameSeconds);
                }
                CheckLog(0, "(the match played out)");
            }
            Settle();
            if (PluginManager.MachineState != state && MatchManager.MatchState is not (MatchManager.EMatchState.Counter or MatchManager.EMatchState.Combat)
                && Top() is View top && Controls(top) is { Count: > 0 } buttons)
            {
                // A result or a question between the match and the lobby: its first control goes on.
                if (Find(top, buttons[0]) is { } first)
                {
                    Press(first);
                    CheckLog(0, $"{top.GetType().Name}/{buttons[0]}");
                }
            }
            host.StepSeconds(1f);
        }
        Settle();
        return PluginManager.MachineState == state;
    }

    private void Press(GameObject control)
    {
        Canvas.ForceUpdateCanvases();
        host.Script.Tap(RectTransformUtility.ScreenCenter(control));
        presses++;
        Settle();
    }

    private static bool InList(View window, string path) =>
        Find(window, path)?.GetComponentInParent<ScrollRect>() is { } list && list.GetComponent<HorizontalScrollSnap>() is null;

    /// <summary>
    /// Moves the window's vertical lists to the <paramref name="step"/>-th stop from their top to their bottom; false
    /// once every stop was shown. The lobby's pager is left alone: its bottom bar turns the pages.
    /// </summary>
    private bool Scroll(View window, int step)
    {
        if (step >= ScrollStops.Length)
        {
            return false;
        }
        foreach (var list in window.gameObject.GetComponentsInChildren<ScrollRect>())
        {
            if (list.isActiveAndEnabled && list.vertical && list.GetComponent<HorizontalScrollSnap>() is null)
            {
                list.StopMovement();
                list.verticalNormalizedPosition = ScrollStops[step];
            }
        }
        Canvas.ForceUpdateCanvases();
        Settle();
        return true;
    }

    /// <summary>Errors the game logged since the last look, put down to <paramref name="where"/>.</summary>
    private void CheckLog(int depth, string where)
    {
        var text = log.TakeNew();
        if (text.Length == 0)
        {
            return;
        }
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var summary = string.Join(" | ", lines.Take(2));
        Errors.Add($"{where}: {summary}\n{text}");
        report.Add($"{Indent(depth + 1)}!! the log after {where}: {summary}");
    }

    /// <summary>A few frames, then until no window is opening or closing, no opponent search is held and no match is loading.</summary>
    private void Settle()
    {
        host.Step(SettleFrames);
        for (int i = 0; i < MaxSettleFrames && Busy(); i++)
        {
            host.Step();
        }
        host.Step(2);
    }

    private bool Busy()
    {
        var all = ((views as ViewManager)?.Views ?? []).OfType<View>();
        if (all.Any(v => v.IsOpening || v.IsClosing) || all.Any(v => v is LoadingScreen && !v.IsClosed))
        {
            return true;
        }
        // The lobby's pages glide into place after a press on the bottom bar; their controls count once there.
        if (views.ActiveView is View shown && shown.gameObject.GetComponentsInChildren<HorizontalScrollSnap>().Any(p => p.IsLerping))
        {
            return true;
        }
        // A window on top that takes no press waits for something to come over it (a notice loading).
        if (views.ActiveView is View active && !active.Interactable)
        {
            return true;
        }
        if (OfflineLibrary.Current.State == "requestmatch")
        {
            return true;
        }
        // A match counts as arrived once it fights (or ended); before that it loads and counts down.
        return PluginManager.MachineState == "match" && MatchManager.MatchState is MatchManager.EMatchState.Lobby or MatchManager.EMatchState.Counter
            && OfflineLibrary.Current.State != "lobby";
    }

    /// <summary>The paths, from the window's root, of its controls that can be pressed now.</summary>
    private static List<string> Controls(View view)
    {
        var found = new List<string>();
        foreach (var control in Pressable(view))
        {
            if (Reachable(control))
            {
                var path = PathOf(view.gameObject, control);
                if (!found.Contains(path))
                {
                    found.Add(path);
                }
            }
        }
        return found;
    }

    /// <summary>Buttons and toggles that take a press now, and the match hand's cards, which a tap selects.</summary>
    private static IEnumerable<GameObject> Pressable(View view)
    {
        foreach (var selectable in view.gameObject.GetComponentsInChildren<Selectable>())
        {
            if (selectable.IsActive() && selectable.IsInteractable() && selectable is Button or Toggle)
            {
                yield return selectable.gameObject;
            }
        }
        foreach (var card in view.gameObject.GetComponentsInChildren<InGameCard>())
        {
            if (card.isActiveAndEnabled)
            {
                yield return card.gameObject;
            }
        }
    }

    /// <summary>Whether a press at the control's centre lands on it: on screen, and not under another window.</summary>
    private static bool Reachable(GameObject control)
    {
        Canvas.ForceUpdateCanvases();
        var centre = RectTransformUtility.ScreenCenter(control);
        if (EventSystem.current is not { } events)
        {
            return false;
        }
        var hit = events.RaycastAt(centre).gameObject;
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == control)
            {
                return true;
            }
        }
        return false;
    }

    private static GameObject? Find(View view, string path) =>
        Pressable(view).FirstOrDefault(control => PathOf(view.gameObject, control) == path);

    private static string PathOf(GameObject root, GameObject target)
    {
        var names = new List<string>();
        for (var t = target.transform; t is not null && t.gameObject != root; t = t.parent)
        {
            names.Add(t.gameObject.name + "#" + t.GetSiblingIndex());
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Name(IView? view) => view?.GetType().Name ?? "no window";

    private static string Indent(int depth) => new(' ', depth * 2);
}
