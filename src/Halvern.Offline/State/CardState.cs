namespace Halvern.Offline.State;

/// <summary>One card of the collection; its collection slot is its position in <see cref="PlayerState.Cards"/>.</summary>
public sealed class CardState
{
    public ulong Entity { get; set; }

    public uint Level { get; set; }

    public uint Amount { get; set; }

    public bool IsNew { get; set; }
}
