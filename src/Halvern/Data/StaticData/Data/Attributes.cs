namespace Halvern.StaticData.Data;

/// <summary>The attributes of a match object that level rows and buffs change.</summary>
public enum Attributes
{
    LifePoints = 0,
    Health = 1,
    Armor = 2,
    Speed = 3,
    ViewDistance = 4,
    MainDamage = 5,
    MainIgnoreArmor = 6,
    MainCooldown = 7,
    MainMinDistance = 8,
    MainMaxDistance = 9,
    SecondDamage = 10,
    SecondIgnoreArmor = 11,
    SecondCooldown = 12,
    SecondMinDistance = 13,
    SecondMaxDistance = 14,
    DeathDamage = 15,
    DeathIgnoreArmor = 16,
    Targetable = 17,
    LifeTime = 18,
    Aura = 19,
    SalveInterval = 20,
    Silent = 21,
}
