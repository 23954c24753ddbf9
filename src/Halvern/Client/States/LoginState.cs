namespace Halvern.Manager.States;

/// <summary>The "login" front-end state; the screens of its phase arrive with their own Parts.</summary>
public class LoginState : PluginState
{
    public override string Name => "login";
}
