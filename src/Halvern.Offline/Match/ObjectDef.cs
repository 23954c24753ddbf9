/*
 * Describes a kind of match object with fixed values, which units refer to through their Def. An
 * id of 0 in Aura, DeathEffect, DeathObj or FactoryObj means there is none.
 */
namespace Halvern.Offline.Match;

/// <summary>A match object: unit, building, tower, hero, spring or totem.</summary>
public sealed record ObjectDef(
    ulong Id,
    string AssetId,
    int Health,
    bool Targetable,
    float ViewDistance,
    float CollVolume,
    float ViewVolume,
    float DeployVolume,
    float MaxLifeTime,
    float SpawnLockTime,
    int TargetType,
    ulong Aura,
    ulong DeathEffect,
    ulong MainSkill,
    LevelRow[] LevelRows,
    ulong[] CarriedBuffs,
    int DeathObjCount,
    ulong DeathObj,
    int DeathObjLevelOffset,
    int Speed,
    int Weight,
    bool IsTower,
    bool IsHero,
    double FactoryTick,
    int FactoryCount,
    ulong FactoryObj,
    int FactoryLevelOffset,
    int FactoryRarity,
    bool FactoryOverridesRarity)
{
    public bool IsMobile => Speed > 0;

    /// <summary>
    /// Lifecycle spawns from a unit only when this holds, so an id without a positive count makes
    /// nothing.
    /// </summary>
    public bool IsFactory => FactoryObj != 0 && FactoryCount > 0;
}
