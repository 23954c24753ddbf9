using Engine.Animation;

namespace Nexor.Stavex;

/// <summary>
/// A state of <see cref="SVMotrelStateMachine{T}"/>, optionally bound to a state of the animation controller by its
/// short-name hash: a bound state is updated only in frames in which the controller plays that state.
/// </summary>
/// <typeparam name="T">The context (owner) type.</typeparam>
public abstract class SVMotrelState<T>
    where T : class
{
    /// <summary>Hash of the controller state's short name; 0 when the state is bound to none.</summary>
    public readonly int motrelStateHash;

    /// <summary>Full-path hash, set only by the two-hash constructor; the machine does not use it.</summary>
    public readonly int motrelStateHashFull;

    /// <summary>The short name, when the state was built from a name.</summary>
    public readonly string? motrelStateName;

    protected SVMotrelStateMachine<T> _machine = null!;

    protected T _context = null!;

    /// <summary>A state bound to no controller state: it is updated every frame.</summary>
    protected SVMotrelState()
    {
    }

    /// <summary>
    /// A state bound to the controller state of that name; a layer prefix is dropped ("Base Layer.Active" becomes
    /// "Active"), while a name starting with "." or without one is kept whole.
    /// </summary>
    protected SVMotrelState(string motrelStateName)
    {
        ArgumentNullException.ThrowIfNull(motrelStateName);
        int dot = motrelStateName.IndexOf('.', StringComparison.Ordinal);
        this.motrelStateName = dot >= 1 ? motrelStateName[(dot + 1)..] : motrelStateName;
        motrelStateHash = NameHash.Of(this.motrelStateName);
    }

    /// <summary>A state bound by its hashes.</summary>
    protected SVMotrelState(int motrelStateHash, int motrelStateHashFull)
    {
        this.motrelStateHash = motrelStateHash;
        this.motrelStateHashFull = motrelStateHashFull;
    }

    internal void setMachineAndContext(SVMotrelStateMachine<T> machine, T context)
    {
        _machine = machine;
        _context = context;
        onInitialized();
    }

    /// <summary>Called once when the state is added to its machine.</summary>
    public virtual void onInitialized()
    {
    }

    /// <summary>Called when the state becomes current.</summary>
    public virtual void begin()
    {
    }

    /// <summary>Called every machine step before <see cref="update"/>; states request changes here.</summary>
    public virtual void reason()
    {
    }

    /// <summary>Called in steps in which the controller plays the bound state (every step for an unbound state).</summary>
    public abstract void update(float deltaTime, AnimatorStateInfo stateInfo);

    /// <summary>Called when the state stops being current.</summary>
    public virtual void end()
    {
    }
}
