using System.Numerics;
using Engine.Mathematics;

namespace Kestrune.Extensions;

/// <summary>Where <see cref="DebugRenderInterFace"/> sends its timed lines: the engine's debug line drawing.</summary>
internal interface IDebugLineOutput
{
    void Line(Vector3 start, Vector3 end, Color color, float duration, bool depthTest);
}
