/// <summary>One reward of a reveal: the item, how many, how many were owned before, and how many the next upgrade needs (0 or less: none).</summary>
public sealed class UIRewardItem
{
    public ulong id;
    public int amount;
    public int possessAmount;
    public int nextUpgrade;
}
