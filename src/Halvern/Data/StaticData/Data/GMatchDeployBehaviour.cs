namespace Halvern.StaticData.Data;

/// <summary>The deployment look of a spell card.</summary>
public sealed class GMatchDeployBehaviour : EntityComponent
{
    public string sceneAssetId = string.Empty;

    public override bool IsValid() => !string.IsNullOrEmpty(sceneAssetId);
}
