using Engine.Core;

namespace Halvern.Manager;

/// <summary>A scene behaviour that registers itself with the shell as the active state manager when it is created.</summary>
public abstract class StateManager : Behaviour
{
    /// <summary>Registers this manager; a subclass that overrides it calls the base so it still registers.</summary>
    protected override void Awake()
    {
        PluginManager.RegisterStateManager(this);
    }
}
