using Engine.Rendering;
using Engine.UI;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>
/// Gives the object's renderer and interface graphic the material of each state (none for a state without a row: the
/// graphic then draws with its default material), on entry, on exit (the state being left, until the next entry
/// replaces it) and for visual events.
/// </summary>
public sealed class MaterialBehaviour : ConfigurabaleBehaviour<MaterialBehaviourConfig, Material>
{
    /// <summary>The renderer that receives the materials; the one on this object when not set.</summary>
    public Renderer? rdr;

    /// <summary>The interface graphic that receives the materials; the one on this object when not set.</summary>
    public Graphic? graphic;

    protected override void OnWillRegister()
    {
        allowNull = true;
        rdr ??= GetComponent<Renderer>();
        graphic ??= GetComponent<Graphic>();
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
        if (graphic is not null && IsAlive(graphic))
        {
            graphic.material = material;
        }
    }
}
