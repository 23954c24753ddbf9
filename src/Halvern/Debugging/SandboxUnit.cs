using System.Numerics;

namespace Halvern.Debugging;

/// <summary>A unit the sandbox stands on the field: its look, its ground place and its side.</summary>
public readonly record struct SandboxUnit(string Asset, Vector2 Position, bool Enemy);
