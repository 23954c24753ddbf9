namespace Halvern.Manager;

/// <summary>One daily card offer.</summary>
[Serializable]
public sealed class CardOffer
{
    public bool bought;
    public ulong entity;
    public string guid = string.Empty;
}
