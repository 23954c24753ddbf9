namespace Halvern.StaticData.Data;

/// <summary>The scene asset of a unit, tower or hero.</summary>
public sealed class GMatchEntity : EntityComponent
{
    public string sceneAssetId = string.Empty;
}
