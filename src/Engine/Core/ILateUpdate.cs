namespace Engine.Core;

/// <summary>A behaviour that works every frame after every update, routine and animation step.</summary>
public interface ILateUpdate
{
    void LateUpdate();
}
