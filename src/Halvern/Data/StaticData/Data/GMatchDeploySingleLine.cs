namespace Halvern.StaticData.Data;

/// <summary>A spell placed as a line of points.</summary>
public sealed class GMatchDeploySingleLine : EntityComponent
{
    public float deploySpeed;
    public float length;
    public int numPoints;

    public override bool IsValid() => numPoints > 0;
}
