using System.Numerics;
using Engine.Mathematics;

namespace Engine.Diagnostics;

/// <summary>What a debug drawing entry draws.</summary>
public enum DebugShapeKind
{
    Point,
    Line,
    Circle,
    WireSphere,
}

/// <summary>One debug drawing in world space.</summary>
public struct DebugShape
{
    public DebugShapeKind kind;
    public Vector3 a;
    public Vector3 b;
    public float radius;
    public Color color;
    public float expiresAt;
}
