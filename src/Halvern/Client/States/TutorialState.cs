namespace Halvern.Manager.States;

/// <summary>The "tutorial" front-end state; the screens of its phase arrive with their own Parts.</summary>
public class TutorialState : PluginState
{
    public override string Name => "tutorial";
}
