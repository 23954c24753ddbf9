/*
 * Ties an arena map to the scene asset it uses.
 */
namespace Halvern.StaticData.Data;

/// <summary>An arena map.</summary>
public sealed class GMatchMap : EntityComponent
{
    public string sceneAssetId = string.Empty;
}
