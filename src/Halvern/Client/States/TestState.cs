namespace Halvern.Manager.States;

/// <summary>The "test" front-end state; the screens of its phase arrive with their own Parts.</summary>
public class TestState : PluginState
{
    public override string Name => "test";
}
