/*
 * Holds a skill's values for the match and derives two flags from them.
 */
namespace Halvern.Offline.Match;

/// <summary>A skill as the match uses it.</summary>
public sealed record SkillDef(
    ulong Id,
    string AssetId,
    int Damage,
    int CoolDownMs,
    int Speed,
    float MinRange,
    float MaxRange,
    int Salves,
    int SalveIntervalMs,
    float BulletOffset,
    ulong DamageBuff,
    int[] Targets,
    LevelRow[] LevelRows,
    float AreaRadius,
    float ChainRadius,
    float[] ChainModifiers)
{
    public bool IsArea => AreaRadius > 0;

    /// <summary>
    /// An empty array means no chaining, whatever ChainRadius holds; the array must not be null.
    /// </summary>
    public bool IsChain => ChainModifiers.Length > 0;
}
