using Engine.Core;

namespace Sketchport;

/// <summary>Base of the components that hold import records; it holds nothing itself and is never placed alone.</summary>
public abstract class SketchportBehaviour : Behaviour
{
}
