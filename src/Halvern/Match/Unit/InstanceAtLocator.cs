using Engine.Core;

namespace Halvern.Unit;

/// <summary>Marks an effect template with the unit locator it appears at.</summary>
public sealed class InstanceAtLocator : Behaviour
{
    /// <summary>The locator name used to align the transform when instanced in the scene.</summary>
    public string locator = string.Empty;

    /// <summary>Parent the object to the locator.</summary>
    public bool parent;
}
