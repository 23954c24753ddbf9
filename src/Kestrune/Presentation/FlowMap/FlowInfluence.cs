using System.Numerics;
using Engine.Core;

namespace Kestrune.FlowMap;

/// <summary>A zone of a flow map that pushes along its own forward direction; positions and directions are (world x, world z).</summary>
public abstract class FlowInfluence : Behaviour
{
    /// <summary>The influence's direction at a world position and how strongly it applies there (0 = not at all).</summary>
    public abstract Vector2 GetDirection(Vector3 pos, out float weigth);

    /// <summary>The forward direction in the ground plane.</summary>
    protected Vector2 Forward
    {
        get
        {
            var f = transform.forward;
            return new Vector2(f.X, f.Z);
        }
    }
}
