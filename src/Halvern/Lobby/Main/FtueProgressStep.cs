/*
 * Tracks a step's look in State, which changes at once, and makes the animator follow. The Set
 * methods jump straight to a state, while Complete and Progress fire triggers so the change
 * animates. When the animator is not ready, the request is stored in the public fields, and Start
 * replays it.
 */
using Engine.Animation;
using Engine.Core;

namespace Halvern.UI.Lobby.Main;

/// <summary>
/// One step of the tutorial progress bar: empty, current or complete. A step set up before its animator is ready keeps
/// what it was asked and catches up when it starts.
/// </summary>
public sealed class FtueProgressStep : Behaviour
{
    public const string EmptyState = "empty";
    public const string CurrentState = "current";
    public const string CompleteState = "complete";
    public static readonly int CompleteTrigger = Animator.StringToHash("complete");
    public static readonly int ProgressTrigger = Animator.StringToHash("progress");

    public string defaultState = string.Empty;
    public bool doComplete;
    public bool doProgress;

    private Animator? _animator;

    /// <summary>The state the step shows or is animating to.</summary>
    public string State { get; private set; } = EmptyState;

    public void SetComplete() => Jump(CompleteState);

    public void SetCurrent() => Jump(CurrentState);

    public void SetEmpty() => Jump(EmptyState);

    public void Complete()
    {
        // FtueProgressWidget calls this for each passed step on every later change, so a completed
        // step must not trigger again.
        if (State == CompleteState)
        {
            return;
        }
        State = CompleteState;
        if (Ready())
        {
            _animator!.SetTrigger(CompleteTrigger);
        }
        else
        {
            doComplete = true;
        }
    }

    public void Progress()
    {
        // Only an empty step can become current; a complete one never falls back this way.
        if (State != EmptyState)
        {
            return;
        }
        State = CurrentState;
        if (Ready())
        {
            _animator!.SetTrigger(ProgressTrigger);
        }
        else
        {
            doProgress = true;
        }
    }

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start()
    {
        // The stored state goes first because the triggers start from it: SetCurrent then Complete
        // before start-up plays current, then animates to complete.
        if (defaultState.Length > 0 && Ready())
        {
            _animator!.Play(defaultState, 0);
            _animator.Update(0f);
        }
        if (doComplete && Ready())
        {
            doComplete = false;
            _animator!.SetTrigger(CompleteTrigger);
        }
        if (doProgress && Ready())
        {
            doProgress = false;
            _animator!.SetTrigger(ProgressTrigger);
        }
    }

    private bool Ready() => _animator is not null && IsAlive(_animator) && _animator.isInitialized;

    private void Jump(string state)
    {
        State = state;
        // A jump overrides earlier pending requests; otherwise Progress followed by SetEmpty would
        // still end up current after Start.
        doComplete = false;
        doProgress = false;
        if (Ready())
        {
            _animator!.Play(state, 0);
            _animator.Update(0f);
        }
        else
        {
            defaultState = state;
        }
    }
}
