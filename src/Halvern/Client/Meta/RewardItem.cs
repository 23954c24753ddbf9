namespace Halvern.Meta;

/// <summary>A granted item: a card, a currency or another item.</summary>
[Serializable]
public sealed class RewardItem
{
    public ulong id;
    public uint amount;
    public bool global;
}
