/*
 * Runs the state machines of a controller for one game object and turns the result into poses,
 * events and hook calls. The setters and Play or CrossFade calls only write into a lazily built
 * Runtime, which holds parameter values, layer playback, hook instances and clip bindings. Update
 * does the work in three passes: StepLayer moves each layer on, Sample poses the object, and
 * FireEvents sends what playback crossed. The frame system reaches Update through StepFrame once
 * OnEnable has registered the animator. Hooks run inside the first pass, so a state request made
 * from one waits for the next update.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer runs its state machine, transitions fire on
/// parameters and exit times, the playing clips pose the object and send their events, and state hooks hear of
/// entries, updates, completions and exits. Enabled animators step once a frame in the animation phase with the frame
/// time times <see cref="speed"/>; <see cref="Update(float)"/> steps by hand (0 applies a set trigger at once).
/// Play and CrossFade take effect at the next update.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    /// <summary>
    /// Null until first needed and again after the controller changes or the object is cloned; read
    /// it through EnsureRuntime wherever a missing one should be built.
    /// </summary>
    private Runtime? runtime;
    /// <summary>
    /// True only after OnEnable found a host and joined its animation system, so OnDisable does not
    /// remove an animator that was never added.
    /// </summary>
    private bool registered;

    /// <summary>The controller played; assigning another one starts it from its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }
            controller = value;
            // Dropping the runtime discards parameter values, playback, hook instances and
            // bindings together. No exit hooks run, and EnsureRuntime builds the replacement on
            // the next use.
            runtime = null;
        }
    }

    /// <summary>Whether a controller is set up to play (parameters and states can be used).</summary>
    public bool isInitialized => EnsureRuntime() is not null;

    /// <summary>Multiplies every state's speed and the transitions.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>
    /// StepFrame tests only for UnscaledTime; any other mode gets the scaled delta. Both are still
    /// multiplied by the speed property in Update.
    /// </summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), disabling the animator returns it to the default states and parameters.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    public int layerCount => controller?.layers.Count ?? 0;

    public int parameterCount => controller?.parameters.Count ?? 0;

    /// <summary>
    /// With a controller set, this copies the list on each call, so keep the result rather than
    /// reading it in a loop.
    /// </summary>
    public AnimatorControllerParameter[] parameters => controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>The same hash as <see cref="NameHash.Of(string)"/>.</summary>
    public static int StringToHash(string name) => NameHash.Of(name);

    /// <summary>
    /// The name overloads hash on each call; code that runs often can keep the value from
    /// StringToHash and use the id overloads.
    /// </summary>
    public void SetTrigger(string name) => SetTrigger(NameHash.Of(name));

    /// <summary>
    /// The trigger stays set across updates until a transition that tests it fires, or until
    /// ResetTrigger or a reset clears it.
    /// </summary>
    public void SetTrigger(int id) => SetBoolValue(id, true, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(NameHash.Of(name));

    public void ResetTrigger(int id) => SetBoolValue(id, false, AnimatorControllerParameterType.Trigger);

    public void SetBool(string name, bool value) => SetBool(NameHash.Of(name), value);

    public void SetBool(int id, bool value) => SetBoolValue(id, value, AnimatorControllerParameterType.Bool);

    public bool GetBool(string name) => GetBool(NameHash.Of(name));

    /// <summary>
    /// Also accepts a trigger's id, since Parameter treats the two types as interchangeable; it
    /// then tells whether the trigger is still waiting. An unknown id logs a warning and gives
    /// false.
    /// </summary>
    public bool GetBool(int id) => Parameter(id, AnimatorControllerParameterType.Bool) is var (rt, i) && rt is not null && rt.Bools[i];

    public void SetFloat(string name, float value) => SetFloat(NameHash.Of(name), value);

    /// <summary>
    /// An unknown id or a parameter of another type leaves everything unchanged, apart from the
    /// warning logged by Parameter.
    /// </summary>
    public void SetFloat(int id, float value)
    {
        if (Parameter(id, AnimatorControllerParameterType.Float) is var (rt, i) && rt is not null)
        {
            rt.Floats[i] = value;
        }
    }

    public float GetFloat(string name) => GetFloat(NameHash.Of(name));

    public float GetFloat(int id) => Parameter(id, AnimatorControllerParameterType.Float) is var (rt, i) && rt is not null ? rt.Floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(NameHash.Of(name), value);

    public void SetInteger(int id, int value)
    {
        if (Parameter(id, AnimatorControllerParameterType.Int) is var (rt, i) && rt is not null)
        {
            rt.Ints[i] = value;
        }
    }

    public int GetInteger(string name) => GetInteger(NameHash.Of(name));

    public int GetInteger(int id) => Parameter(id, AnimatorControllerParameterType.Int) is var (rt, i) && rt is not null ? rt.Ints[i] : 0;

    /// <summary>Whether the controller has a parameter with that hash.</summary>
    public bool HasParameter(int id) => EnsureRuntime()?.ParameterIndex.ContainsKey(id) ?? false;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(NameHash.Of(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches to the state with that short-name or full-path hash at the next update, without a transition. With the
    /// default time the state starts at 0, or keeps its time when it already plays.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, layer, normalizedTime, 0f, nameof(Play));

    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(NameHash.Of(stateName), normalizedDuration, layer, normalizedTime);

    /// <summary>A transition to the state at the next update, lasting <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public void CrossFade(int stateHashName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateHashName, layer, normalizedTime, Math.Max(0f, normalizedDuration), nameof(CrossFade));

    /// <summary>A transition to the state at the next update, lasting <paramref name="fixedDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFadeInFixedTime(NameHash.Of(stateName), fixedDuration, layer, normalizedTime);

    /// <summary>
    /// The duration is passed on negated, which is how ApplyPending tells seconds from a part of
    /// the state's length: 0.3 seconds travels as -0.3. Zero has no sign to read and acts like
    /// Play.
    /// </summary>
    public void CrossFadeInFixedTime(int stateHashName, float fixedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateHashName, layer, normalizedTime, -Math.Max(0f, fixedDuration), nameof(CrossFadeInFixedTime));

    /// <summary>
    /// Unlike Play, a layer index of -1 does not mean a search through the layers; it gives false.
    /// Reads the controller alone, so no runtime is built.
    /// </summary>
    public bool HasState(int layerIndex, int stateID)
    {
        var c = controller;
        return c is not null && layerIndex >= 0 && layerIndex < c.layers.Count && c.layers[layerIndex].FindState(stateID) is not null;
    }

    /// <summary>
    /// Gives a zero info when there is no runtime, the index is out of range or the layer has no
    /// state. During a transition this is still the outgoing state.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l is { Current.State: { } s } ? Info(l.Current, s) : default;
    }

    /// <summary>The state a transition goes to, or a zero info outside transitions.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l is { Next.State: { } s } ? Info(l.Next, s) : default;
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition ?? false;

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>
    /// Layer 0 keeps its weight whatever is passed. Other layers are clamped, so 1.5 is stored as
    /// 1.
    /// </summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Layer(layerIndex) is { } l && layerIndex > 0)
        {
            l.Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>
    /// Compares names exactly, case included, and returns the first match, or -1 when there is no
    /// match or no controller.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        var c = controller;
        if (c is null)
        {
            return -1;
        }
        for (int i = 0; i < c.layers.Count; i++)
        {
            if (c.layers[i].name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    public string GetLayerName(int layerIndex) => controller is { } c && layerIndex >= 0 && layerIndex < c.layers.Count ? c.layers[layerIndex].name : "";

    /// <summary>This animator's own copies of the controller's state hooks of type T.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var rt = EnsureRuntime();
        if (rt is null)
        {
            return Array.Empty<T>();
        }
        var found = new List<T>();
        foreach (var hooks in rt.Hooks.Values)
        {
            foreach (var h in hooks)
            {
                // The Contains test keeps a hook instance from being listed twice when it is
                // reached more than once.
                if (h is T t && !found.Contains(t))
                {
                    found.Add(t);
                }
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// Returns every layer to its default state and every parameter to its default, without hooks, and finds the
    /// animated objects and properties again (after children were added or replaced).
    /// </summary>
    public void Rebind()
    {
        if (EnsureRuntime() is { } rt)
        {
            rt.Reset();
            // Bindings are made again by Sample when a clip is next posed, which is when the
            // changed children are looked up.
            rt.Bindings.Clear();
        }
    }

    /// <summary>Steps the controller by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>).</summary>
    public void Update(float deltaTime)
    {
        var rt = EnsureRuntime();
        if (rt is null)
        {
            return;
        }
        float dt = deltaTime * speed;
        // All layers step before any is posed, so the poses reflect the states chosen in this
        // update, and transitions of later layers already see triggers consumed by earlier ones.
        for (int i = 0; i < rt.Layers.Length; i++)
        {
            StepLayer(rt, rt.Layers[i], dt);
        }
        for (int i = 0; i < rt.Layers.Length; i++)
        {
            var l = rt.Layers[i];
            float w = l.Weight;
            if (l.Current.State is { } cs)
            {
                Sample(rt, cs, l.Current.Time, w);
            }
            if (l.Next.State is { } ns)
            {
                // The incoming state blends over the outgoing one's pose.
                Sample(rt, ns, l.Next.Time, w * TransitionWeight(l));
            }
        }
        // Events go last so the methods they call find the object already posed. The active check
        // is repeated for each layer because such a method may deactivate the object.
        for (int i = 0; i < rt.Layers.Length && gameObject.activeInHierarchy; i++)
        {
            var l = rt.Layers[i];
            FireEvents(ref l.Current);
            FireEvents(ref l.Next);
        }
    }

    internal void StepFrame(float scaledDelta, float unscaledDelta) =>
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    protected override void OnEnable()
    {
        // Without a current host the animator stays unregistered and moves only when Update is
        // called by hand.
        if (EngineHost.Current is { } host)
        {
            AnimationSystem.For(host).Add(this);
            registered = true;
        }
    }

    protected override void OnDisable()
    {
        if (registered && EngineHost.Current is { } host)
        {
            AnimationSystem.For(host).Remove(this);
            registered = false;
        }
        if (!keepAnimatorStateOnDisable)
        {
            runtime?.Reset();
        }
    }

    protected override void OnCloned(Component source)
    {
        // Clearing both makes the clone build its own playback state and join the animation system
        // through its own OnEnable, instead of relying on the source's.
        runtime = null;
        registered = false;
    }

    /// <summary>
    /// Share of the incoming state, from 0 to 1: 0.1 seconds into a 0.4 second transition gives
    /// 0.25. A duration of zero or less counts as complete, which also avoids dividing by zero.
    /// </summary>
    private static float TransitionWeight(AnimatorLayerState l) =>
        l.TransitionDuration <= 0f ? 1f : Math.Clamp(l.TransitionElapsed / l.TransitionDuration, 0f, 1f);

    /// <summary>
    /// Builds the runtime on first use, so parameters can be set and states requested before the
    /// first update. A controller without layers gives null, and callers treat that like having no
    /// controller.
    /// </summary>
    private Runtime? EnsureRuntime()
    {
        if (runtime is null && controller is { layers.Count: > 0 } c)
        {
            runtime = new Runtime(c);
        }
        return runtime;
    }

    private AnimatorLayerState? Layer(int index)
    {
        var rt = EnsureRuntime();
        return rt is not null && index >= 0 && index < rt.Layers.Length ? rt.Layers[index] : null;
    }

    /// <summary>
    /// Turns a parameter hash into an index into the runtime's value arrays. A null runtime in the
    /// result means the call must do nothing, so callers test it before using the index, which is
    /// then -1.
    /// </summary>
    private (Runtime? Runtime, int Index) Parameter(int id, AnimatorControllerParameterType type)
    {
        var rt = EnsureRuntime();
        if (rt is null)
        {
            return (null, -1);
        }
        if (!rt.ParameterIndex.TryGetValue(id, out int i))
        {
            Log.Warning($"{Describe()}: parameter hash {id} does not exist");
            return (null, -1);
        }
        var actual = rt.Controller.parameters[i].type;
        // Bool and Trigger share the Bools array, so either call works on either type. Float and
        // Int live in separate arrays and must match exactly: SetFloat on an Int parameter is
        // refused.
        bool compatible = actual == type || (type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger);
        if (!compatible)
        {
            Log.Warning($"{Describe()}: parameter '{rt.Controller.parameters[i].name}' is a {actual}, not a {type}");
            return (null, -1);
        }
        return (rt, i);
    }

    private void SetBoolValue(int id, bool value, AnimatorControllerParameterType type)
    {
        if (Parameter(id, type) is var (rt, i) && rt is not null)
        {
            rt.Bools[i] = value;
        }
    }

    /// <summary>
    /// Only records the request; ApplyPending carries it out in the next step. A negative layer
    /// searches the layers in order and takes the first that has the state. Each layer holds one
    /// request, so a later call for the same layer replaces the earlier one.
    /// </summary>
    private void Request(int hash, int layer, float normalizedTime, float fade, string what)
    {
        var rt = EnsureRuntime();
        if (rt is null)
        {
            Log.Warning($"{Describe()}: {what} needs a controller");
            return;
        }
        for (int i = 0; i < rt.Layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }
            var l = rt.Layers[i];
            if (l.Layer.FindState(hash) is { } s)
            {
                l.PendingState = s;
                l.PendingTime = normalizedTime;
                l.PendingFade = fade;
                l.HasPending = true;
                return;
            }
        }
        Log.Warning($"{Describe()}: {what} found no state with hash {hash} in layer {layer}");
    }

    /// <summary>
    /// Moves one layer on by dt. The order matters: first entry, pending request, time, completion,
    /// new transition, update hooks, then the end of a transition. At most one transition is picked
    /// by conditions in a step.
    /// </summary>
    private void StepLayer(Runtime rt, AnimatorLayerState l, float dt)
    {
        // The default state's enter hooks wait for the first step. A Play called before it
        // therefore still gives the default state an enter and an exit before the requested state
        // is entered.
        if (!l.Entered)
        {
            l.Entered = true;
            if (l.Current.State is not null)
            {
                Enter(rt, l, ref l.Current);
            }
        }
        if (l.HasPending)
        {
            ApplyPending(rt, l);
        }
        if (l.Current.State is null)
        {
            return;
        }

        // Taken after a pending request is applied, so the loop check in Passes compares two times
        // of the same state.
        float prev = l.Current.Time;
        Advance(rt, ref l.Current, dt);
        if (l.InTransition)
        {
            Advance(rt, ref l.Next, dt);
            l.TransitionElapsed += dt;
        }
        // A state that reached its end says so before a transition out of it can end it.
        Completion(rt, l, ref l.Current);
        Completion(rt, l, ref l.Next);
        // Nothing is searched while a transition runs, so conditions cannot interrupt it; only a
        // Play or CrossFade request can.
        if (!l.InTransition && FindTransition(rt, l, prev) is { } t)
        {
            StartTransition(rt, l, t);
        }

        // Runs after the transition choice, so a state entered in this step gets its update right
        // after its enter. The call for Next does nothing when that slot is empty.
        CallHooks(rt, l, ref l.Current, HookCall.Update);
        CallHooks(rt, l, ref l.Next, HookCall.Update);

        // Checked last so that the outgoing state still receives an update in its final step
        // before its exit.
        if (l.InTransition && l.TransitionElapsed >= l.TransitionDuration)
        {
            FinishTransition(rt, l);
        }
    }

    private void ApplyPending(Runtime rt, AnimatorLayerState l)
    {
        var target = l.PendingState!;
        float time = l.PendingTime;
        float fade = l.PendingFade;
        // Cleared before any hook runs; otherwise a request made by an exit or enter hook below
        // would be wiped instead of waiting for the next step.
        l.HasPending = false;
        l.PendingState = null;
        bool keepTime = float.IsNegativeInfinity(time);
        // A negative fade is a duration in seconds (CrossFadeInFixedTime), a positive one a part of the current state.
        if (fade != 0f && l.Current.State is { } from && from != target)
        {
            if (l.InTransition)
            {
                // A layer has room for only two states, so the running transition is completed at
                // once and its incoming state becomes the one faded from.
                FinishTransition(rt, l);
            }
            var t = new AnimatorStateTransition(target) { duration = MathF.Abs(fade), hasFixedDuration = fade < 0f, offset = keepTime ? 0f : time };
            StartTransition(rt, l, t);
            return;
        }
        // Playing the state that already runs, with no time given, changes nothing and calls no
        // hooks.
        if (keepTime && l.Current.State == target && !l.InTransition)
        {
            return;
        }
        if (l.InTransition)
        {
            // The incoming state is copied and its slot emptied first, so hooks that query the
            // layer no longer find the cancelled transition.
            var next = l.Next;
            l.Next = default;
            l.Transition = null;
            CallHooks(rt, l, ref next, HookCall.Exit);
        }
        // Reached when a transition was cancelled in favour of the state it was leaving: that
        // state carries on from its present time without a new enter.
        if (l.Current.State == target && keepTime)
        {
            return;
        }
        // A state restarted at an explicit time also passes through here, so it gets an exit and
        // then an enter.
        if (l.Current.State is not null)
        {
            CallHooks(rt, l, ref l.Current, HookCall.Exit);
        }
        l.Current = StatePlayback.Start(target, keepTime ? 0f : time);
        Enter(rt, l, ref l.Current);
    }

    /// <summary>
    /// Time is kept as a part of the state's length: 0.1 seconds at speed 2 in a 2 second state
    /// adds 0.1. It is not capped at 1, because completion and exit times of 1 or more depend on it
    /// running on.
    /// </summary>
    private void Advance(Runtime rt, ref StatePlayback p, float dt)
    {
        var s = p.State!;
        // Stays 1 when the speed parameter is inactive, unnamed or not in the controller.
        float mul = 1f;
        if (s.speedParameterActive && s.speedParameter is { } name && rt.ParameterIndex.TryGetValue(NameHash.Of(name), out int i))
        {
            mul = rt.Floats[i];
        }
        p.SpeedMultiplier = mul;
        p.Time += dt * s.speed * mul / s.length;
        if (p.Time < 0f && !s.looping)
        {
            p.Time = 0f;
        }
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first that
    /// passes wins. Passes clears triggers when it succeeds, so its result must be acted on.
    /// </summary>
    private AnimatorStateTransition? FindTransition(Runtime rt, AnimatorLayerState l, float prevTime)
    {
        var current = l.Current.State!;
        // Index loops: a foreach over the read-only list interfaces would box an enumerator every update.
        var any = l.Layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // The self test comes before Passes so that a transition which may not re-enter the
            // current state cannot use up a trigger.
            if ((t.destinationState != current || t.canTransitionToSelf) && Passes(rt, t, current, prevTime, l.Current.Time))
            {
                return t;
            }
        }
        var own = current.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(rt, t, current, prevTime, l.Current.Time))
            {
                return t;
            }
        }
        return null;
    }

    private static bool Passes(Runtime rt, AnimatorStateTransition t, AnimatorState from, float prevTime, float time)
    {
        if (t.hasExitTime)
        {
            // Exit times of 1 or more, and those of states that do not loop, compare with total
            // time: 2.5 means two and a half loops. Below 1, a looping state is tested in each
            // loop. With an exit time of 0.75, a step from 0.7 to 1.05 has a fraction of only
            // 0.05, but passing the loop boundary shows that 0.75 was crossed.
            bool reached = t.exitTime >= 1f || !from.looping
                ? time >= t.exitTime
                : time - MathF.Floor(time) >= t.exitTime || MathF.Floor(time) > MathF.Floor(prevTime);
            if (!reached)
            {
                return false;
            }
        }
        else if (t.conditions.Count == 0)
        {
            // NOTE: a transition with neither exit time nor conditions would fire every update; it never fires.
            return false;
        }
        var conditions = t.conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            // A condition on a parameter the controller lacks fails, and so blocks the whole
            // transition.
            if (!rt.ParameterIndex.TryGetValue(c.parameterHash, out int i))
            {
                return false;
            }
            // The last arm serves both Bool and Trigger. Modes that do not suit the type fail, so
            // a Float cannot be tested for equality. Int equality drops the threshold's fraction:
            // 2.9 compares as 2.
            bool ok = rt.Controller.parameters[i].type switch
            {
                AnimatorControllerParameterType.Float => c.mode switch
                {
                    AnimatorConditionMode.Greater => rt.Floats[i] > c.threshold,
                    AnimatorConditionMode.Less => rt.Floats[i] < c.threshold,
                    _ => false,
                },
                AnimatorControllerParameterType.Int => c.mode switch
                {
                    AnimatorConditionMode.Greater => rt.Ints[i] > c.threshold,
                    AnimatorConditionMode.Less => rt.Ints[i] < c.threshold,
                    AnimatorConditionMode.Equals => rt.Ints[i] == (int)c.threshold,
                    AnimatorConditionMode.NotEqual => rt.Ints[i] != (int)c.threshold,
                    _ => false,
                },
                _ => c.mode switch
                {
                    AnimatorConditionMode.If => rt.Bools[i],
                    AnimatorConditionMode.IfNot => !rt.Bools[i],
                    _ => false,
                },
            };
            if (!ok)
            {
                return false;
            }
        }
        // The transition fires: it consumes the triggers it tested.
        for (int k = 0; k < conditions.Count; k++)
        {
            // Done in a second pass, once every condition has held; clearing triggers during the
            // tests would lose them when a later condition fails.
            int i = rt.ParameterIndex[conditions[k].parameterHash];
            if (rt.Controller.parameters[i].type == AnimatorControllerParameterType.Trigger)
            {
                rt.Bools[i] = false;
            }
        }
        return true;
    }

    private void StartTransition(Runtime rt, AnimatorLayerState l, AnimatorStateTransition t)
    {
        // A relative duration is scaled by the outgoing state's length: 0.25 of a 2 second state
        // lasts 0.5 seconds.
        float seconds = t.hasFixedDuration ? t.duration : t.duration * l.Current.State!.length;
        // With no duration the states are swapped on the spot. Events of the old state must go out
        // first, because its playback record is overwritten here.
        if (seconds <= 0f)
        {
            FireLeftEvents(ref l.Current);
            CallHooks(rt, l, ref l.Current, HookCall.Exit);
            l.Current = StatePlayback.Start(t.destinationState, t.offset);
            Enter(rt, l, ref l.Current);
            return;
        }
        // The transition is fully set up before the enter hooks run, so they can query it. Elapsed
        // time starts at 0, and time already spent in this step is not counted.
        l.Transition = t;
        l.TransitionElapsed = 0f;
        l.TransitionDuration = seconds;
        l.Next = StatePlayback.Start(t.destinationState, t.offset);
        Enter(rt, l, ref l.Next);
    }

    private void FinishTransition(Runtime rt, AnimatorLayerState l)
    {
        FireLeftEvents(ref l.Current);
        var old = l.Current;
        // The incoming playback moves over whole, with its time and event position, so it
        // continues without a second enter. The old one is kept as a copy for the exit hooks,
        // which already see the new current state on the layer.
        l.Current = l.Next;
        l.Next = default;
        l.Transition = null;
        CallHooks(rt, l, ref old, HookCall.Exit);
    }

    /// <summary>
    /// The events of a state being left, up to where it stopped: a step that ends a clip and leaves it at once (a
    /// sped-up window, a long frame) must not swallow the event at its end.
    /// </summary>
    private void FireLeftEvents(ref StatePlayback p)
    {
        if (gameObject.activeInHierarchy)
        {
            FireEvents(ref p);
        }
    }

    private void Enter(Runtime rt, AnimatorLayerState l, ref StatePlayback p) => CallHooks(rt, l, ref p, HookCall.Enter);

    private void Completion(Runtime rt, AnimatorLayerState l, ref StatePlayback p)
    {
        // The flag limits this to one call per playback, although time stays at or above 1 in the
        // steps that follow. Looping states never complete, and an empty slot fails the pattern.
        if (p.State is { looping: false } && !p.Completed && p.Time >= 1f)
        {
            p.Completed = true;
            CallHooks(rt, l, ref p, HookCall.Completed);
        }
    }

    private void CallHooks(Runtime rt, AnimatorLayerState l, ref StatePlayback p, HookCall call)
    {
        if (p.State is not { } s || !rt.Hooks.TryGetValue(s, out var hooks))
        {
            return;
        }
        // Built once, so the hooks of a state receive the same snapshot even if one of them
        // changes the animator.
        var info = Info(p, s);
        foreach (var h in hooks)
        {
            // Caught for each hook, so one that throws is logged and neither the remaining hooks
            // nor the layer's step are cut short.
            try
            {
                switch (call)
                {
                    case HookCall.Enter:
                        h.OnStateEnter(this, info, l.Index);
                        break;
                    case HookCall.Update:
                        h.OnStateUpdate(this, info, l.Index);
                        break;
                    case HookCall.Exit:
                        h.OnStateExit(this, info, l.Index);
                        break;
                    case HookCall.Completed:
                        h.OnStateCompleted(this, info, l.Index);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{Describe()}: {h.GetType().Name}.{call} failed in {s}");
            }
        }
    }

    private void Sample(Runtime rt, AnimatorState s, float normalizedTime, float weight)
    {
        if (s.motion is not { } clip || weight <= 0f)
        {
            return;
        }
        // Bindings are kept per clip and shared by the states and layers that play it. One is
        // rebuilt when the clip's version differs from the version it was made for.
        if (!rt.Bindings.TryGetValue(clip, out var binding) || binding.Version != clip.Version)
        {
            binding = new ClipBinding(clip, gameObject);
            rt.Bindings[clip] = binding;
        }
        float t = normalizedTime * clip.length;
        // For a 2 second clip at normalized time 2.25, a looping state wraps 4.5 to 0.5 seconds,
        // while one that does not loop holds the end at 2. A clip without length is sampled at 0.
        t = clip.length <= 0f ? 0f : s.looping ? Mathf.Repeat(t, clip.length) : Math.Clamp(t, 0f, clip.length);
        binding.Apply(t, weight);
    }

    /// <summary>
    /// Sends the events between the last position sent and the present one, in seconds: from 0.9,
    /// with time 0.55 in a 2 second state, the range is 0.9 to 1.1. Times of looping states are
    /// passed unwrapped.
    /// </summary>
    private void FireEvents(ref StatePlayback p)
    {
        if (p.State is not { motion: { } clip } s)
        {
            return;
        }
        float to = p.Time * s.length;
        var info = Info(p, s);
        var from = p.EventFrom;
        bool include = p.EventsIncludeFrom;
        // Moved forward before anything is sent, so a called method that steps the animator again
        // does not receive the same stretch twice. It also lets FireLeftEvents and the last pass
        // of Update share one position.
        p.EventFrom = to;
        p.EventsIncludeFrom = false;
        clip.FireEvents(gameObject, from, to, include, info, s.looping);
    }

    private AnimatorStateInfo Info(in StatePlayback p, AnimatorState s) => new(s, p.Time, s.speed * speed, p.SpeedMultiplier);

    private string Describe() => IsAttached ? $"Animator on '{gameObject.name}'" : "Animator";

    private enum HookCall
    {
        Enter,
        Update,
        Exit,
        Completed,
    }

    /// <summary>
    /// Holds everything that changes during playback, separately for each animator, while the
    /// controller supplies the definitions. The three value arrays run parallel to the controller's
    /// parameter list, and ParameterIndex maps a name hash to the shared position.
    /// </summary>
    private sealed class Runtime
    {
        public Runtime(AnimatorController controller)
        {
            Controller = controller;
            var ps = controller.parameters;
            Floats = new float[ps.Count];
            Ints = new int[ps.Count];
            Bools = new bool[ps.Count];
            for (int i = 0; i < ps.Count; i++)
            {
                ParameterIndex[ps[i].nameHash] = i;
            }
            Layers = new AnimatorLayerState[controller.layers.Count];
            for (int i = 0; i < Layers.Length; i++)
            {
                Layers[i] = new AnimatorLayerState(controller.layers[i], i);
                foreach (var s in controller.layers[i].states)
                {
                    // States without behaviours get no entry, which lets CallHooks leave after one
                    // lookup.
                    if (s.behaviours.Count > 0)
                    {
                        Hooks[s] = s.behaviours.Select(b => b.CreateInstance()).ToArray();
                    }
                }
            }
            ResetParameters();
        }

        public AnimatorController Controller { get; }
        public Dictionary<int, int> ParameterIndex { get; } = new();
        public float[] Floats { get; }
        public int[] Ints { get; }
        public bool[] Bools { get; }
        public AnimatorLayerState[] Layers { get; }
        public Dictionary<AnimatorState, StateMachineBehaviour[]> Hooks { get; } = new();
        public Dictionary<AnimationClip, ClipBinding> Bindings { get; } = new();

        /// <summary>
        /// Hook instances and clip bindings are kept, so fields stored in a hook outlive a reset;
        /// Rebind clears the bindings separately.
        /// </summary>
        public void Reset()
        {
            foreach (var l in Layers)
            {
                l.Reset();
            }
            ResetParameters();
        }

        private void ResetParameters()
        {
            var ps = Controller.parameters;
            for (int i = 0; i < ps.Count; i++)
            {
                Floats[i] = ps[i].defaultFloat;
                Ints[i] = ps[i].defaultInt;
                // A trigger starts unset even when its default is true, so a reset cannot fire a
                // transition through it.
                Bools[i] = ps[i].type != AnimatorControllerParameterType.Trigger && ps[i].defaultBool;
            }
        }
    }
}
