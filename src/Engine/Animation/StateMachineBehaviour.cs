namespace Engine.Animation;

/// <summary>
/// A hook on a controller state. The controller holds the authored hook; each animator gets its own copy (made by
/// <see cref="CreateInstance"/>), so run-time fields belong to one animated object.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state started playing (at the start of a transition into it, or at once for a switch).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each animator update while the state plays, after its time advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state stopped playing (at the end of a transition out of it, or at once for a switch).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Once per visit, when a state that does not loop reaches normalised time 1.</summary>
    public virtual void OnStateCompleted(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The copy an animator uses; by default a field-by-field copy.</summary>
    protected internal virtual StateMachineBehaviour CreateInstance() => (StateMachineBehaviour)MemberwiseClone();
}
