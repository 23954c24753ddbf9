namespace Halvern.Offline.State;

/// <summary>One mail: its type and its body (a JSON text); a season mail also names the vault it pays out.</summary>
public sealed class MailState
{
    public string Type { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    public ulong Reward { get; set; }
}
