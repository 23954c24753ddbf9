using System.Collections;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A component with a life: creation, enabling, start, per-frame work (through <see cref="IUpdate"/> and friends),
/// disabling and destruction, plus the application's pause, focus and quit.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awakened;
    internal bool started;
    internal bool isLive; // enabled, awakened and active in the hierarchy: OnEnable has run, OnDisable has not
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int earlyUpdateSlot = -1;

    /// <summary>Enabled behaviours work and receive updates while their object is active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }
            enabledSelf = value;
            if (IsAttached && !IsDestroyed)
            {
                EngineHost.RequireCurrent().Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isLive;

    /// <summary>Whether the creation hook has run.</summary>
    public bool IsAwake => awakened;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnTransformChildrenChanged() { }
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The object (or an ancestor) is about to move under another parent.</summary>
    protected virtual void OnBeforeTransformParentChanged() { }

    /// <summary>A canvas at or above the object was enabled or disabled, or the object moved under another parent.</summary>
    protected virtual void OnCanvasHierarchyChanged() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnTransformParentChanged() => OnTransformParentChanged();
    internal void InvokeOnTransformChildrenChanged() => OnTransformChildrenChanged();
    internal void InvokeOnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
    internal void InvokeOnBeforeTransformParentChanged() => OnBeforeTransformParentChanged();
    internal void InvokeOnCanvasHierarchyChanged() => OnCanvasHierarchyChanged();

    /// <summary>Starts a routine owned by this behaviour; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        if (!isLive)
        {
            throw new InvalidOperationException($"routine cannot start on {this}: the behaviour is inactive or disabled");
        }
        return EngineHost.RequireCurrent().Routines.Start(routine, this);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null)
        {
            EngineHost.RequireCurrent().Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines()
    {
        if (EngineHost.Current is { } host)
        {
            host.Routines.StopAll(this);
        }
    }
}
