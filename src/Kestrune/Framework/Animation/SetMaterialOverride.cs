using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.StateMachine;

/// <summary>
/// While its state plays, gives every UI graphic of the animated object and its descendants (inactive ones included)
/// the material <see cref="mat"/>. Leaving the state, or disabling the object meanwhile, gives each graphic back the
/// material it had when the override began (or none, with <see cref="defaultMaterialIsNull"/>). Re-entering before a
/// restore keeps the first stored materials, so the override is never stored as a material to restore.
/// </summary>
public sealed class SetMaterialOverride : StateMachineBehaviour
{
    public Material? mat;
    public bool defaultMaterialIsNull;

    private Graphic[] graphics = [];
    private Material?[] materials = [];
    private bool hasStoreMaterials;
    private OnDisableCallback? script;
    private Action? restore;

    /// <summary>Whether materials are stored, waiting to be restored.</summary>
    public bool HasStoredMaterials => hasStoreMaterials;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var go = animator.gameObject;
        restore ??= Restore;
        script = go.GetComponent<OnDisableCallback>() ?? go.AddComponent<OnDisableCallback>();
        script.onDisable -= restore;
        script.onDisable += restore;
        if (!hasStoreMaterials)
        {
            // The graphics are taken with their materials, so the two arrays always pair up at restore.
            graphics = go.GetComponentsInChildren<Graphic>(includeInactive: true);
            materials = new Material?[graphics.Length];
            for (var i = 0; i < graphics.Length; i++)
            {
                materials[i] = graphics[i].material;
            }
        }
        foreach (var graphic in graphics)
        {
            if (EngineObject.IsAlive(graphic))
            {
                graphic.material = mat;
            }
        }
        hasStoreMaterials = true;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Restore();

    /// <summary>Each copy starts with nothing stored and its own handler.</summary>
    protected override StateMachineBehaviour CreateInstance()
    {
        var copy = (SetMaterialOverride)base.CreateInstance();
        copy.graphics = [];
        copy.materials = [];
        copy.hasStoreMaterials = false;
        copy.script = null;
        copy.restore = null;
        return copy;
    }

    private void Restore()
    {
        if (script is not null && restore is not null)
        {
            script.onDisable -= restore;
        }
        if (!hasStoreMaterials)
        {
            return;
        }
        for (var i = 0; i < graphics.Length; i++)
        {
            if (EngineObject.IsAlive(graphics[i]))
            {
                graphics[i].material = defaultMaterialIsNull ? null : materials[i];
            }
        }
        hasStoreMaterials = false;
    }
}
