using Engine.Core;

/// <summary>Reports when its object is disabled.</summary>
public sealed class OnDisableCallback : Behaviour
{
    /// <summary>Called when the object is disabled; callers add and remove their handlers directly.</summary>
    public Action? onDisable;

    protected override void OnDisable() => onDisable?.Invoke();
}
