namespace Engine;

/// <summary>Facts about the engine build.</summary>
public static class EngineInfo
{
    /// <summary>Platform name the asset archives are built for.</summary>
    public const string PlatformName = "Android";
}
