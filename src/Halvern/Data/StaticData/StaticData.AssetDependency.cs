using Halvern.Content;

namespace Halvern.StaticData;

public static partial class StaticData
{
    /// <summary>One scene asset a card can bring onto the battlefield, with the number of instances to pool.</summary>
    public sealed class AssetDependency
    {
        public enum EAssetType
        {
            Skill = 0,
            Buff = 1,
            Unit = 2,
            Deployment = 3,
        }

        public AssetDependency(ulong id, string assetId, EAssetType assetType, int count = 1)
        {
            this.id = id;
            this.assetId = assetId;
            this.assetType = assetType;
            this.count = count;
        }

        /// <summary>The entity the asset belongs to; 0 for a skill's own visual reached through its record.</summary>
        public ulong id;
        public string assetId;
        public EAssetType assetType;
        public int count;

        public string AssetPath => assetType switch
        {
            EAssetType.Skill => ContentInstancier.SkillFolder,
            EAssetType.Buff => ContentInstancier.BuffFolder,
            EAssetType.Unit => ContentInstancier.UnitFolder,
            EAssetType.Deployment => ContentInstancier.DeploymentFolder,
            _ => string.Empty,
        };

        public string GetBundlePath() => AssetPath + assetId.ToLowerInvariant();

        public override string ToString() => $"{assetType} {assetId} ×{count} (entity {id})";
    }
}
