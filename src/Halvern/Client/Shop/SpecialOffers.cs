namespace Halvern.Manager;

/// <summary>The special offers shown to the player.</summary>
[Serializable]
public sealed class SpecialOffers
{
    public SpecialOffer[] entries = Array.Empty<SpecialOffer>();
}
