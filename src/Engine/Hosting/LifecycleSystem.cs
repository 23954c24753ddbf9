/*
 * Drives behaviours from creation to destruction through flags on each one (awakened, isLive,
 * started, IsDestroyed) and per-frame lists of slots. Adding a component, changing activity and
 * resuming creation lead to Refresh, which compares what a behaviour should be with isLive and
 * registers or unregisters it. In a frame the host calls RunEarlyUpdates, RunUpdates and
 * RunLateUpdates in that order, then ProcessDestroys. Unregistering only empties a slot, and Run
 * closes the holes after its pass, so hooks may switch behaviours on and off mid-pass. What a hook
 * throws is logged, so the other behaviours still get their turn.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Runs the life of every behaviour: creation, enabling, start, the per-frame lists, disabling and destruction at the
/// end of the frame. Only behaviours that implement a per-frame interface sit in a per-frame list.
/// </summary>
public sealed class LifecycleSystem
{
    private readonly EngineHost host;
    /// <summary>
    /// In these three lists a null is the hole of an unregistered behaviour. Each behaviour stores
    /// its own index, so leaving a list is one write instead of a search.
    /// </summary>
    private readonly List<Behaviour?> earlyUpdates = new();
    private readonly List<Behaviour?> updates = new();
    private readonly List<Behaviour?> lateUpdates = new();
    /// <summary>
    /// RunPendingStarts swaps these two: one is walked while the other collects behaviours that
    /// become live meanwhile.
    /// </summary>
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startSwap = new();
    private readonly List<Behaviour> deferred = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<(EngineObject Target, float DueTime)> timedDestroy = new();
    /// <summary>
    /// Shared result of Collect, overwritten by the next one. Callers walk a copy, because a hook
    /// can lead to another Collect.
    /// </summary>
    private readonly List<GameObject> walk = new();
    // Hooks can change activity again while a tree is walked, so each walk borrows its own buffers.
    private readonly Stack<List<GameObject>> nodeBuffers = new();
    private readonly Stack<List<Component>> componentBuffers = new();
    /// <summary>
    /// Suspensions may nest; deferred behaviours are created only when the outermost token is
    /// disposed.
    /// </summary>
    private int suspendDepth;
    private bool compactEarly, compactUpdate, compactLate;

    internal LifecycleSystem(EngineHost host) => this.host = host;

    /// <summary>Behaviours currently in the update list (for tests and benchmarks).</summary>
    public int UpdateCount => updates.Count(b => b is not null);

    /// <summary>While suspended, new components are not created; on resume they are, in the order they were added.</summary>
    public IDisposable SuspendCreation()
    {
        suspendDepth++;
        return new ResumeToken(this);
    }

    internal static void SafeCall(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name} on '{b.name}' threw");
        }
    }

    /// <summary>
    /// A behaviour added to an inactive object gets no hook here; UpdateActiveTree awakens it once
    /// the object becomes active.
    /// </summary>
    internal void OnAdded(Behaviour b)
    {
        if (suspendDepth > 0)
        {
            deferred.Add(b);
            return;
        }
        if (b.gameObject.activeInHierarchy)
        {
            Awaken(b);
            Refresh(b);
        }
    }

    /// <summary>
    /// Acts only on a difference between the wanted state and isLive, so repeated calls do nothing.
    /// isLive changes before the hook runs, so a hook that leads back here sees the new state.
    /// </summary>
    internal void Refresh(Behaviour b)
    {
        bool should = b.awakened && b.enabled && !b.IsDestroyed && b.gameObject.activeInHierarchy;
        if (should && !b.isLive)
        {
            b.isLive = true;
            Register(b);
            if (!b.started)
            {
                // Switching off and on before the first start queues a behaviour twice; the
                // started check in RunPendingStarts keeps Start to one call.
                pendingStart.Add(b);
            }
            SafeCall(b, static x => x.InvokeOnEnable());
        }
        else if (!should && b.isLive)
        {
            b.isLive = false;
            Unregister(b);
            SafeCall(b, static x => x.InvokeOnDisable());
        }
    }

    internal void OnActiveChanged(GameObject go) => UpdateActiveTree(go);

    internal void OnBeforeParentChanged(GameObject go) => NotifyTree(go, static x => x.InvokeOnBeforeTransformParentChanged());

    internal void OnCanvasHierarchyChanged(GameObject go) => NotifyTree(go, static x => x.InvokeOnCanvasHierarchyChanged());

    private void NotifyTree(GameObject go, Action<Behaviour> hook)
    {
        Collect(go);
        foreach (var node in walk.ToArray())
        {
            foreach (var c in node.ComponentList.ToArray())
            {
                // Tested just before each call, so a behaviour that an earlier hook destroyed is
                // passed over.
                if (c is Behaviour { awakened: true, IsDestroyed: false } b)
                {
                    SafeCall(b, hook);
                }
            }
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        // Activity is settled first, so the parent-changed hooks below already see the state under
        // the new parent.
        UpdateActiveTree(go);
        Collect(go);
        foreach (var node in walk.ToArray())
        {
            foreach (var c in node.ComponentList.ToArray())
            {
                if (c is Behaviour { awakened: true } b)
                {
                    SafeCall(b, static x => x.InvokeOnTransformParentChanged());
                }
            }
        }
    }

    /// <summary>
    /// Works in two passes: the activity of the whole tree is computed before any hook runs, so no
    /// hook meets a half-updated tree.
    /// </summary>
    private void UpdateActiveTree(GameObject go)
    {
        var nodes = RentNodes(go);
        foreach (var node in nodes)
        {
            var parent = node.transform.parent;
            // Nodes come parents first, so the parent's value is already current: under a root
            // just switched off, a child with activeSelf true still gets false.
            node.ActiveInHierarchyCache = node.activeSelf && (parent is null || parent.gameObject.ActiveInHierarchyCache);
        }
        var components = componentBuffers.Count > 0 ? componentBuffers.Pop() : new List<Component>();
        foreach (var node in nodes)
        {
            components.Clear();
            // Walks a copy, since Awake or OnEnable may add or remove components on this node.
            components.AddRange(node.ComponentList);
            foreach (var c in components)
            {
                if (c is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }
                if (node.ActiveInHierarchyCache)
                {
                    if (!b.awakened && suspendDepth == 0)
                    {
                        Awaken(b);
                    }
                }
                else
                {
                    // Routines end when the object goes inactive; for a behaviour that was merely
                    // disabled, Refresh does not stop them.
                    host.Routines.StopAll(b);
                }
                Refresh(b);
            }
        }
        components.Clear();
        componentBuffers.Push(components);
        ReturnNodes(nodes);
    }

    private List<GameObject> RentNodes(GameObject root)
    {
        var list = nodeBuffers.Count > 0 ? nodeBuffers.Pop() : new List<GameObject>();
        list.Clear();
        AddTree(root.transform, list);
        return list;
    }

    private void ReturnNodes(List<GameObject> list)
    {
        list.Clear();
        nodeBuffers.Push(list);
    }

    /// <summary>
    /// Lists a parent before its children, an order UpdateActiveTree depends on.
    /// </summary>
    private static void AddTree(Transform t, List<GameObject> list)
    {
        list.Add(t.gameObject);
        foreach (var c in t.ChildList)
        {
            AddTree(c, list);
        }
    }

    internal void RunEarlyUpdates() => Run(earlyUpdates, ref compactEarly, static b => ((IEarlyUpdate)b).EarlyUpdate(), static (b, i) => b.earlyUpdateSlot = i, "EarlyUpdate");

    internal void RunUpdates()
    {
        // Starts come first, so a behaviour enabled earlier in the frame gets Start before its
        // first Update. One enabled during the updates waits for the next frame's starts, and Run
        // skips it until then.
        RunPendingStarts();
        Run(updates, ref compactUpdate, static b => ((IUpdate)b).Update(), static (b, i) => b.updateSlot = i, "Update");
    }

    internal void RunLateUpdates() => Run(lateUpdates, ref compactLate, static b => ((ILateUpdate)b).LateUpdate(), static (b, i) => b.lateUpdateSlot = i, "LateUpdate");

    internal void RunPendingStarts()
    {
        // Repeats until nothing is queued: a behaviour made live by another's Start is itself
        // started in this same call.
        while (pendingStart.Count > 0)
        {
            (pendingStart, startSwap) = (startSwap, pendingStart);
            foreach (var b in startSwap)
            {
                // One switched off before its turn is dropped here; started stays false, so
                // Refresh queues it again when it is next enabled.
                if (b.isLive && !b.started)
                {
                    b.started = true;
                    long before = AllocationProbe.Mark();
                    SafeCall(b, static x => x.InvokeStart());
                    AllocationProbe.Note(b.GetType(), "Start", before);
                }
            }
            startSwap.Clear();
        }
    }

    private static void Run(List<Behaviour?> list, ref bool compact, Action<Behaviour> call, Action<Behaviour, int> setSlot, string step)
    {
        // Behaviours that join during the pass land beyond this count and wait for the next pass,
        // even when already started.
        int count = list.Count;
        bool probe = AllocationProbe.Enabled;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started)
            {
                continue;
            }
            long before = probe ? AllocationProbe.Mark() : -1;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} on '{b.name}' threw during its frame work");
            }
            if (probe)
            {
                AllocationProbe.Note(b.GetType(), step, before);
            }
        }
        // Closes the holes in order once no call is running: [A, null, C, null] becomes [A, C].
        // C's slot must change from 2 to 1, or a later Unregister would write to the wrong place.
        if (compact)
        {
            compact = false;
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                if (list[r] is { } keep)
                {
                    list[w] = keep;
                    setSlot(keep, w);
                    w++;
                }
            }
            list.RemoveRange(w, list.Count - w);
            // Behaviours switched on in a frame join behind the holes of those switched off in it, so a volley of
            // pooled shots needs room beyond the live count: twice it means only a new peak of live ones grows the list.
            if (list.Capacity < w * 2)
            {
                // With 5 live behaviours and a capacity of 8, the 10 wanted slots are rounded up
                // to 16.
                list.Capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(w * 2));
            }
        }
    }

    private void Register(Behaviour b)
    {
        if (b is IUpdate)
        {
            b.updateSlot = updates.Count;
            updates.Add(b);
        }
        if (b is ILateUpdate)
        {
            b.lateUpdateSlot = lateUpdates.Count;
            lateUpdates.Add(b);
        }
        if (b is IEarlyUpdate)
        {
            b.earlyUpdateSlot = earlyUpdates.Count;
            earlyUpdates.Add(b);
        }
    }

    /// <summary>
    /// Blanks the slot instead of removing it, because a removal would shift later behaviours away
    /// from their stored slots and make a running pass skip one. A slot of -1 means not in that
    /// list.
    /// </summary>
    private void Unregister(Behaviour b)
    {
        if (b.updateSlot >= 0)
        {
            updates[b.updateSlot] = null;
            b.updateSlot = -1;
            compactUpdate = true;
        }
        if (b.lateUpdateSlot >= 0)
        {
            lateUpdates[b.lateUpdateSlot] = null;
            b.lateUpdateSlot = -1;
            compactLate = true;
        }
        if (b.earlyUpdateSlot >= 0)
        {
            earlyUpdates[b.earlyUpdateSlot] = null;
            b.earlyUpdateSlot = -1;
            compactEarly = true;
        }
    }

    private static void Awaken(Behaviour b)
    {
        // Set before the hook, so an Awake that changes activity cannot cause a second Awake.
        b.awakened = true;
        SafeCall(b, static x => x.InvokeAwake());
    }

    private void Resume()
    {
        if (--suspendDepth > 0)
        {
            return;
        }
        // Copied and emptied before any hook runs, since a hook may suspend and resume creation
        // itself.
        var list = deferred.ToArray();
        deferred.Clear();
        // Awake runs for the whole batch before the second loop enables it, so an OnEnable can
        // count on batch members on active objects being awake. Members on inactive objects are
        // left for their activation.
        foreach (var b in list)
        {
            if (!b.IsDestroyed && !b.awakened && b.gameObject.activeInHierarchy)
            {
                Awaken(b);
            }
        }
        foreach (var b in list)
        {
            if (!b.IsDestroyed)
            {
                Refresh(b);
            }
        }
    }

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        // Only a repeat of an immediate request is ignored. An object waiting on a delay can still
        // be destroyed at once; when its delay later runs out, the IsDestroyed checks make that a
        // no-op.
        if (obj.IsDestroyPending && delaySeconds <= 0f && pendingDestroy.Contains(obj))
        {
            return;
        }
        obj.IsDestroyPending = true;
        if (delaySeconds <= 0f)
        {
            pendingDestroy.Add(obj);
        }
        else
        {
            // Due by the host's time: a delay of 0.5 asked for at 10 is met by the first
            // ProcessDestroys at 10.5 or later.
            timedDestroy.Add((obj, host.Time.time + delaySeconds));
        }
    }

    /// <summary>Carries out the destructions requested this frame (and those whose delay ran out).</summary>
    internal void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited; delays that
        // run out in the same frame are therefore carried out last added first.
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
        {
            if (timedDestroy[i].DueTime <= host.Time.time)
            {
                pendingDestroy.Add(timedDestroy[i].Target);
                timedDestroy.RemoveAt(i);
            }
        }
        // Hooks may destroy more: those go in the same frame.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            DestroyNow(pendingDestroy[i]);
        }
        pendingDestroy.Clear();
    }

    /// <summary>
    /// Destroys at once, without the queue; the host's shutdown calls it directly for each root.
    /// </summary>
    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                Log.Error($"a transform cannot be destroyed on its own ('{t.name}'); destroy its game object");
                t.IsDestroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// Every live behaviour in the tree gets OnDisable before any gets OnDestroy, and the destroyed
    /// marks come last, so the hooks still find the whole tree attached and unmarked.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        Collect(go);
        var nodes = walk.ToArray();
        foreach (var node in nodes)
        {
            foreach (var c in node.ComponentList.ToArray())
            {
                if (c is Behaviour { isLive: true } b)
                {
                    // Done by hand because Refresh would find the behaviour still enabled and
                    // active, and leave it live.
                    b.isLive = false;
                    Unregister(b);
                    SafeCall(b, static x => x.InvokeOnDisable());
                }
            }
        }
        foreach (var node in nodes)
        {
            foreach (var c in node.ComponentList.ToArray())
            {
                if (c is Behaviour b)
                {
                    host.Routines.StopAll(b);
                    // A behaviour that never had Awake gets no OnDestroy either.
                    if (b.awakened)
                    {
                        SafeCall(b, static x => x.InvokeOnDestroy());
                    }
                }
            }
        }
        // Only the top of the tree is detached; the nodes below keep their links to each other.
        var parent = go.transform.parent;
        if (parent is not null)
        {
            parent.RemoveChild(go.transform);
        }
        else
        {
            host.Scenes.RemoveRoot(go);
        }
        foreach (var node in nodes)
        {
            node.IsDestroyed = true;
            node.ActiveInHierarchyCache = false;
            foreach (var c in node.ComponentList)
            {
                c.IsDestroyed = true;
            }
        }
    }

    /// <summary>
    /// Follows the order of DestroyTree for a single component: disable, stop routines, OnDestroy,
    /// mark, then remove it from its object.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            if (b.isLive)
            {
                b.isLive = false;
                Unregister(b);
                SafeCall(b, static x => x.InvokeOnDisable());
            }
            host.Routines.StopAll(b);
            if (b.awakened)
            {
                SafeCall(b, static x => x.InvokeOnDestroy());
            }
        }
        c.IsDestroyed = true;
        c.gameObject.RemoveComponentInstance(c);
    }

    /// <summary>Tells every live behaviour that the application paused or resumed.</summary>
    public void BroadcastPause(bool paused) => Broadcast(b => b.InvokeOnApplicationPause(paused));

    public void BroadcastFocus(bool focused) => Broadcast(b => b.InvokeOnApplicationFocus(focused));

    public void BroadcastQuit() => Broadcast(static b => b.InvokeOnApplicationQuit());

    /// <summary>
    /// Reaches live behaviours only; one that is disabled or on an inactive object is not told, and
    /// Refresh does not repeat the message later.
    /// </summary>
    private void Broadcast(Action<Behaviour> hook)
    {
        foreach (var root in host.Scenes.AllRoots())
        {
            Collect(root);
            foreach (var node in walk.ToArray())
            {
                foreach (var c in node.ComponentList.ToArray())
                {
                    if (c is Behaviour { isLive: true } b)
                    {
                        SafeCall(b, hook);
                    }
                }
            }
        }
    }

    private void Collect(GameObject go)
    {
        walk.Clear();
        CollectInto(go.transform);
    }

    private void CollectInto(Transform t)
    {
        walk.Add(t.gameObject);
        foreach (var c in t.ChildList)
        {
            CollectInto(c);
        }
    }

    private sealed class ResumeToken(LifecycleSystem owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            // Disposing a token twice must lower suspendDepth once, or creation would resume while
            // another suspension still holds.
            if (!done)
            {
                done = true;
                owner.Resume();
            }
        }
    }
}
