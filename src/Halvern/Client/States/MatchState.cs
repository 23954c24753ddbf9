namespace Halvern.Manager.States;

/// <summary>The "match" front-end state; the screens of its phase arrive with their own Parts.</summary>
public class MatchState : PluginState
{
    public override string Name => "match";
}
