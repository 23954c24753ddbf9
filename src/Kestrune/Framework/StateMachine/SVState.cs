namespace Nexor.Stavex;

/// <summary>
/// One state of an <see cref="SVStateMachine{T}"/>. The machine fills <see cref="_machine"/> and <see cref="_context"/>
/// when the state is added; states request transitions themselves through <c>_machine.changeState&lt;X&gt;()</c>.
/// </summary>
/// <typeparam name="T">The context (owner) type shared by every state of the machine.</typeparam>
public abstract class SVState<T>
    where T : class
{
    /// <summary>The machine this state was added to.</summary>
    protected SVStateMachine<T> _machine = null!;

    /// <summary>The machine's context.</summary>
    protected T _context = null!;

    /// <summary>Stores the machine and its context, then calls <see cref="onInitialized"/>.</summary>
    internal void setMachineAndContext(SVStateMachine<T> machine, T context)
    {
        _machine = machine;
        _context = context;
        onInitialized();
    }

    /// <summary>Called once, right after the state has been added to its machine.</summary>
    public virtual void onInitialized()
    {
    }

    /// <summary>Called when the state becomes current.</summary>
    public virtual void begin()
    {
    }

    /// <summary>Called after <see cref="update"/> in every machine step while the state is current; the usual place to request a change.</summary>
    public virtual void reason()
    {
    }

    /// <summary>Called once per machine step while the state is current.</summary>
    public abstract void update(float deltaTime);

    /// <summary>Called when the state stops being current; <see cref="SVStateMachine{T}.nextState"/> already names the target.</summary>
    public virtual void end()
    {
    }
}
