namespace Halvern.Offline.Meta;

/// <summary>One granted item of a reward result.</summary>
public sealed class RewardItemJson
{
    public ulong id { get; set; }

    public uint amount { get; set; }

    public bool global { get; set; }
}
