namespace Halvern.StaticData;

/// <summary>The wrapper of one child entity.</summary>
public sealed class DataChild
{
    public EntityChild? Entity;
}
