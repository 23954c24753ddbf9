namespace Halvern.StaticData.Data;

/// <summary>Movement of a mobile match object.</summary>
public sealed class GMatchMobile : EntityComponent
{
    /// <summary>Thousandths of a unit per second.</summary>
    public int speed;
    public int weight;
}
