using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Rendering.Shadow;

/// <summary>Hands the caster's shadow texture and a shadow colour to its renderer's shared material.</summary>
public class ShadowReceiver : Behaviour
{
    private static readonly int shadowTexId = Shader.PropertyToID("_ShadowTex");
    private static readonly int colorId = Shader.PropertyToID("_Color");

    public Color shadowColor = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Start() => Apply(GameObject.FindObjectOfType<ShadowCaster>());

    /// <summary>Points the shared material at the caster's texture; without a caster the material stays untouched.</summary>
    public void Apply(ShadowCaster? caster)
    {
        var material = GetComponent<Renderer>()?.sharedMaterial;
        if (material is null || caster is null)
        {
            return;
        }
        // The shared material changes, so every renderer using it shows the shadows.
        material.SetTexture(shadowTexId, caster.GetShadowMap());
        material.SetColor(colorId, new Color(1f - shadowColor.r, 1f - shadowColor.g, 1f - shadowColor.b, 1f - shadowColor.a));
    }
}
