namespace Halvern.StaticData.Data;

/// <summary>What a skill's level row scales.</summary>
public enum SkillAttribute
{
    Damage = 0,
    IgnoreArmor = 1,
}
