using Engine.Animation;
using Kestrune.Event;
using Kestrune.StateMachine.Behaviour;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// Shows a state host's state on the animator of its object: the animator plays the state of the same name (a state
/// its controller lacks leaves it where it is), and each visual event of the object sets the trigger of the same name.
/// What a state looks like is the controller's business.
/// </summary>
public sealed class StateAnimator : StateBehaviour, IVisualEventHandler
{
    /// <summary>The animator; the one on this object when not set.</summary>
    public Animator? animator;

    private int current;

    /// <summary>The hash of the host's state last entered.</summary>
    public int CurrentState => current;

    public override bool OnEnterState(int stateHash)
    {
        current = stateHash;
        return Play();
    }

    public override void OnExitState(int stateHash)
    {
    }

    public override float GetDuration(int stateHash) => 0f;

    public void OnVisualEvent(int eventHash)
    {
        if (HasAnimator() && animator!.HasParameter(eventHash))
        {
            animator.SetTrigger(eventHash);
        }
    }

    protected override void OnWillRegister() => animator ??= GetComponent<Animator>();

    // A pooled object taken into use again shows the state it is in, whatever its animator did meanwhile.
    protected override void OnEnable() => Play();

    private bool Play()
    {
        if (!HasAnimator() || !animator!.HasState(0, current))
        {
            return false;
        }
        if (animator.GetCurrentAnimatorStateInfo(0).shortNameHash != current)
        {
            animator.Play(current, 0);
            // The pose of the state at once, not one animation step later.
            animator.Update(0f);
        }
        return true;
    }

    private bool HasAnimator() => animator is not null && IsAlive(animator);
}
