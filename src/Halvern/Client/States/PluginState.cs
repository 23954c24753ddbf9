using Nexor.Stavex;

namespace Halvern.Manager.States;

/// <summary>The base of every front-end state: a first-update hook and the active flag.</summary>
public abstract class PluginState : SVState<PluginManager>
{
    private bool _firstUpdate;

    /// <summary>True between <see cref="begin"/> and <see cref="end"/>.</summary>
    protected bool active { get; private set; }

    /// <summary>True while the state is current (for tests and the shell).</summary>
    public bool IsActive => active;

    /// <summary>The state's fixed name ("configuration", "intro", "tutorial", "login", "lobby", "match", "Error", "test").</summary>
    public abstract string Name { get; }

    public override void begin()
    {
        _firstUpdate = false;
        active = true;
    }

    public override void update(float deltaTime)
    {
        if (_firstUpdate)
        {
            return;
        }
        _firstUpdate = true;
        firstUpdate();
    }

    public override void end()
    {
        active = false;
    }

    /// <summary>Runs once, in the first update after each <see cref="begin"/>.</summary>
    public virtual void firstUpdate()
    {
    }
}
