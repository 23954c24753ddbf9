namespace Halvern.StaticData.Data;

/// <summary>The kind of a match object, as target tables name it.</summary>
public enum TargetType
{
    Static = 0,
    Mobile = 1,
    Building = 2,
    Aircraft = 3,
    Support = 4,
    Totem = 5,
    Titan = 6,
}
