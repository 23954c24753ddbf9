using Engine.Rendering;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>
/// Gives the object's renderer the material of each state (none for a state without a row), on entry, on exit (the
/// state being left, until the next entry replaces it) and for visual events.
/// </summary>
public sealed class MaterialBehaviour : ConfigurabaleBehaviour<MaterialBehaviourConfig, Material>
{
    /// <summary>The renderer that receives the materials; the one on this object when not set.</summary>
    public Renderer? rdr;

    protected override void OnWillRegister()
    {
        allowNull = true;
        rdr ??= GetComponent<Renderer>();
    }

    protected override void OnEnterState(Material? data) => Apply(data);

    protected override void OnExitState(Material? data) => Apply(data);

    protected override void OnVisualEvent(Material? data) => Apply(data);

    private void Apply(Material? material)
    {
        if (rdr is not null && IsAlive(rdr))
        {
            rdr.sharedMaterial = material;
        }
    }
}
