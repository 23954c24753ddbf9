using System.Numerics;

namespace Engine.EventSystems;

/// <summary>A synthetic pointer event waiting for the input module.</summary>
internal struct InjectedPointer
{
    public enum Kind { Down, Move, Up }

    public int pointerId;
    public Vector2 position;
    public Kind kind;
}
