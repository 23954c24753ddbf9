namespace Halvern.StaticData.Data;

/// <summary>What a buff's level modifier scales.</summary>
public enum BuffAttribute
{
    Value = 0,
    LifeTime = 1,
}
