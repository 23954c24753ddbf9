using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.UI;
using Engine.EventSystems;
using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Crawl;

/// <summary>
/// Walks the windows of a running game from the one on top: presses every interactable control of a window once,
/// depth first to a bound, and after each press finds its way back with the back key. What it cannot leave, or
/// where it cannot come back to the window it started from, is a dead end.
/// </summary>
internal sealed class WindowCrawler(HeadlessHost host, IViewManager views, int maxDepth, int maxPresses)
{
    private const int SettleFrames = 20;
    private const int MaxSettleFrames = 600;
    private const int MaxBackPresses = 10;

    private readonly HashSet<Type> visited = new();
    private readonly List<string> report = new();
    private int presses;

    public List<string> DeadEnds { get; } = new();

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
        // Whatever the lobby shows over itself on arrival is walked first, then the window under it, and so on.
        while (views.ActiveView is View top && visited.Add(top.GetType()))
        {
            Visit(top.GetType(), 0, [], reopen: null);
        }
    }

    private void Visit(Type originType, int depth, IReadOnlyList<Type> ancestors, Func<bool>? reopen)
    {
        var state = PluginManager.MachineState;
        var name = originType.Name;
        var pressed = new HashSet<string>(StringComparer.Ordinal);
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
                    DeadEnds.Add($"{Name(views.ActiveView)}: could not be left back to {name} (open: {OpenWindows()})");
                    return;
                }
                if (back == Return.Ancestor && (reopen is null || !reopen()))
                {
                    report.Add($"{Indent(depth + 1)}(closed for good: {name} cannot be opened again)");
                    return;
                }
            }
            var origin = (View)views.ActiveView!;
            var path = Controls(origin).FirstOrDefault(p => !pressed.Contains(p));
            if (path is null)
            {
                break;
            }
            pressed.Add(path);
            Press(Find(origin, path)!);
            var nowState = PluginManager.MachineState;
            if (nowState != state)
            {
                report.Add($"{Indent(depth + 1)}{path} -> state {nowState}");
                if (!ComeBackFrom(nowState, state))
                {
                    DeadEnds.Add($"{name}: {path} led to the state {nowState}, from which the game did not return to {state}");
                    return;
                }
                continue;
            }
            var now = views.ActiveView as View;
            if (now is null || now.GetType() == originType)
            {
                report.Add($"{Indent(depth + 1)}{path} -> stays");
                continue;
            }
            if (chain.Contains(now.GetType()))
            {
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
                    if (Find((View)views.ActiveView!, opener) is not { } control)
                    {
                        return false;
                    }
                    Press(control);
                    return views.ActiveView?.GetType() == childType;
                });
            }
            if (!At(originType, state) && ReturnTo(originType, chain, state) == Return.Stuck)
            {
                DeadEnds.Add($"{Name(views.ActiveView)}, opened by {name}/{path}: could not be left back to {name} (open: {OpenWindows()})");
                return;
            }
        }
        // The back key itself, on the window the walk started from, must lead somewhere that can be left again.
        if (depth == 0 && presses < maxPresses && At(originType, state))
        {
            host.Script.PressKey(KeyCode.Escape);
            presses++;
            Settle();
            var after = views.ActiveView as View;
            report.Add($"{Indent(depth + 1)}(back key) -> {(after is null ? "nothing" : Name(after))}");
            if (after is not null && after.GetType() != originType && ReturnTo(originType, chain, state) == Return.Stuck)
            {
                DeadEnds.Add($"{name}: the back key opened {Name(after)}, which could not be left back to {name}");
            }
        }
    }

    private IEnumerable<View> Stack() => ((views as ViewManager)?.Stack ?? []).OfType<View>();

    private string OpenWindows() => string.Join(", ", ((views as ViewManager)?.Views ?? []).OfType<View>().Where(v => !v.IsClosed).Select(v => v.GetType().Name + (v.IsOpened ? "" : v.IsOpening ? " opening" : " closing")));

    private enum Return { Reached, Ancestor, Stuck }

    private bool At(Type type, string state) =>
        PluginManager.MachineState == state && views.ActiveView is View top && top.GetType() == type && !top.IsClosed;

    /// <summary>Back to a window of <paramref name="type"/> with the back key, a press at a time; or to one below it.</summary>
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
            if (views.ActiveView is View top && chain.Contains(top.GetType()))
            {
                return Return.Ancestor;
            }
            if (i == MaxBackPresses)
            {
                return Return.Stuck;
            }
            host.Script.PressKey(KeyCode.Escape);
            Settle();
            // A window busy with its own sequence (a chest dealing its cards) takes the back key only at its end.
            host.StepSeconds(0.5f);
        }
    }

    /// <summary>
    /// A press that left the lobby (a match, a training): the match is given up as a player would, and its result
    /// closed, until the game stands in <paramref name="state"/> again.
    /// </summary>
    private bool ComeBackFrom(string now, string state)
    {
        for (int i = 0; i < 40 && PluginManager.MachineState != state; i++)
        {
            if (PluginManager.MachineState == "match")
            {
                MatchManager.RequestQuitMatch();
            }
            Settle();
            if (PluginManager.MachineState != state && views.ActiveView is View top && Controls(top) is { Count: > 0 } buttons)
            {
                // A result or a question between the match and the lobby: its first control goes on.
                var first = Find(top, buttons[0]);
                if (first is not null)
                {
                    Press(first);
                }
            }
            host.StepSeconds(1f);
        }
        Settle();
        return PluginManager.MachineState == state;
    }

    private void Press(Selectable control)
    {
        Canvas.ForceUpdateCanvases();
        host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));
        presses++;
        Settle();
    }

    /// <summary>A few frames, then until no window is opening or closing.</summary>
    private void Settle()
    {
        host.Step(SettleFrames);
        for (int i = 0; i < MaxSettleFrames && ((views as ViewManager)?.Views ?? []).OfType<View>().Any(v => v.IsOpening || v.IsClosing); i++)
        {
            host.Step();
        }
        host.Step(2);
    }

    /// <summary>The paths, from the window's root, of its controls that can be pressed now.</summary>
    private static List<string> Controls(View view)
    {
        var found = new List<string>();
        foreach (var selectable in view.gameObject.GetComponentsInChildren<Selectable>())
        {
            if (selectable.IsActive() && selectable.IsInteractable() && selectable is Button or Toggle && Reachable(selectable))
            {
                var path = PathOf(view.gameObject, selectable.gameObject);
                if (!found.Contains(path))
                {
                    found.Add(path);
                }
            }
        }
        return found;
    }

    /// <summary>Whether a press at the control's centre lands on it: on screen, and not under another window.</summary>
    private static bool Reachable(Selectable control)
    {
        Canvas.ForceUpdateCanvases();
        var centre = RectTransformUtility.ScreenCenter(control.gameObject);
        if (EventSystem.current is not { } events)
        {
            return false;
        }
        var hit = events.RaycastAt(centre).gameObject;
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == control.gameObject)
            {
                return true;
            }
        }
        return false;
    }

    private static Selectable? Find(View view, string path)
    {
        foreach (var selectable in view.gameObject.GetComponentsInChildren<Selectable>())
        {
            if (PathOf(view.gameObject, selectable.gameObject) == path)
            {
                return selectable;
            }
        }
        return null;
    }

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
