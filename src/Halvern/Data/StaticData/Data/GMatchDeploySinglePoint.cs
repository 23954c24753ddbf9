namespace Halvern.StaticData.Data;

/// <summary>A spell placed at one point.</summary>
public sealed class GMatchDeploySinglePoint : EntityComponent
{
    public float deploySpeed;

    public override bool IsValid() => deploySpeed > 0;
}
