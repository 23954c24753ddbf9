using Engine.Core;

namespace Engine.EventSystems;

/// <summary>Turns a kind of input into events; the event system beside it runs <see cref="Process"/> each frame.</summary>
public abstract class BaseInputModule : Behaviour
{
    protected EventSystem eventSystem => GetComponent<EventSystem>() ?? throw new InvalidOperationException($"input module on '{name}' needs an event system beside it");

    public abstract void Process();

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    public virtual void DeactivateModule() { }
}
