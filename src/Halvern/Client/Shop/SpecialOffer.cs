namespace Halvern.Manager;

/// <summary>One special offer: its league, start, static offer and guid.</summary>
[Serializable]
public sealed class SpecialOffer
{
    public ulong league;
    public TimeData time = new();
    public ulong entity;
    public string guid = string.Empty;
}
