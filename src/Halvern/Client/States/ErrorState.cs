namespace Halvern.Manager.States;

/// <summary>The "Error" front-end state; it holds the code of the error the library reported.</summary>
public class ErrorState : PluginState
{
    /// <summary>The error code, written by the shell after <see cref="PluginState.begin"/>.</summary>
    public string Error { get; set; } = string.Empty;

    public override string Name => "Error";
}
