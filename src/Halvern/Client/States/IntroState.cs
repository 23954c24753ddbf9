namespace Halvern.Manager.States;

/// <summary>The "intro" front-end state; the screens of its phase arrive with their own Parts.</summary>
public class IntroState : PluginState
{
    public override string Name => "intro";
}
