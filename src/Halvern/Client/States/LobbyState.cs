namespace Halvern.Manager.States;

/// <summary>The "lobby" front-end state; the screens of its phase arrive with their own Parts.</summary>
public class LobbyState : PluginState
{
    public override string Name => "lobby";
}
