namespace Engine.Core;

/// <summary>A behaviour that works every frame while it is enabled and its object is active.</summary>
public interface IUpdate
{
    void Update();
}
