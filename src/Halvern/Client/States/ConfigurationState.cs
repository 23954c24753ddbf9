namespace Halvern.Manager.States;

/// <summary>
/// The first front-end state, current from the shell's creation until the library's first state report. The start-up
/// operation comes with its own Part; until then start-up has nothing to prepare and the library is started (and,
/// should that fail, started again) on every update.
/// </summary>
public class ConfigurationState : PluginState
{
    public override string Name => "configuration";

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        _context.InitializeDll();
    }
}
