namespace Engine.Core;

/// <summary>A behaviour that works every frame before every other update; the shell ticks the native library here.</summary>
public interface IEarlyUpdate
{
    void EarlyUpdate();
}
