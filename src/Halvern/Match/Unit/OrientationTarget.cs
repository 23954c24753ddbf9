using Engine.Core;

namespace Halvern.Unit;

/// <summary>Authoring marker: the transform used to choose the sprite's direction.</summary>
public sealed class OrientationTarget : Behaviour
{
    public Transform? target;
}
