namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GMatchSkillAttribute
{
    public int attribute;
    public float modificator;
    public float absolute;
}
