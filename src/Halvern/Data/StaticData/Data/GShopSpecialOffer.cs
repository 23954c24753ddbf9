namespace Halvern.StaticData.Data;

/// <summary>A special offer: how long it lasts and the shop entry it sells.</summary>
public sealed class GShopSpecialOffer : EntityComponent
{
    /// <summary>Seconds.</summary>
    public int duration;
    public ulong entry;

    public override bool IsValid() => entry != 0;
}
