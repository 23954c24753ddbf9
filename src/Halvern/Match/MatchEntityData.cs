/*
 * Copies an entity report into managed fields, then uses its static id to look up collision
 * volume, target types and weight. When the lookup fails or finds no match object, it logs a
 * warning and returns early, so the reported values stand and the static ones keep their defaults:
 * zero volume and weight, and no targets.
 */
using Halvern.StaticData.Data;
using Engine.Diagnostics;
using Halvern.StaticData;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Match;

/// <summary>An entity's fixed data as reported, with what its static components add.</summary>
public sealed class MatchEntityData
{
    public string assetId;
    public ulong staticId;
    public ulong playerId;
    public ulong objectId;
    public uint level;
    public float viewVolume;
    public double lifeTime;
    public double maxLifeTime;
    public double spawnLockTime;
    public bool targetable;
    public float collisionVolume;
    public TargetType type;
    public TargetType[] targets = Array.Empty<TargetType>();
    public float weight;

    public MatchEntityData(in DllMatchEntityData data)
    {
        assetId = MatchRecordText.Read(data.assetId);
        staticId = data.staticId;
        playerId = data.playerId;
        objectId = data.objectId;
        level = data.level;
        viewVolume = data.viewVolume;
        lifeTime = data.lifeTime;
        maxLifeTime = data.maxLifeTime;
        spawnLockTime = data.spawnLockTime;
        targetable = data.targetable != 0;
        GMatchObj? matchObj;
        GMatchMobile? mobile;
        // Both lookups share one try: if the second throws, the match object already read is
        // dropped too, so the static fields are never half filled.
        try
        {
            matchObj = StaticRegistry.GetEntityComponent<GMatchObj>(staticId);
            mobile = StaticRegistry.GetEntityComponent<GMatchMobile>(staticId);
        }
        catch (StaticDataException failure)
        {
            Log.Warning($"match entity {objectId}: static entity {staticId} is unreadable ({failure.Message}); defaults are used");
            return;
        }
        if (matchObj is null)
        {
            // A report arrives inside a native call: a data fault must not throw there.
            Log.Warning($"match entity {objectId}: static entity {staticId} has no match object; defaults are used");
            return;
        }
        collisionVolume = matchObj.collVolume;
        type = (TargetType)matchObj.targetType;
        targets = matchObj.GetTargets().ToArray();
        // The mobile component is optional; an entity without one weighs 0 and raises no warning.
        weight = mobile?.weight ?? 0;
    }
}
