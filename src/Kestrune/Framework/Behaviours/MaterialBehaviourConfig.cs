using Engine.Rendering;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>A table of materials by state.</summary>
public sealed class MaterialBehaviourConfig : BehaviourConfig<Material>
{
}
