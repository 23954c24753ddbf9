using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Resets the tint of the material sprite renderers share by default to white: a scene that tinted it would tint every
/// sprite drawn without a material of its own. The renderer it adds to reach that material is removed at once.
/// </summary>
public sealed class FixDefaultMaterial : Behaviour
{
    protected override void Start()
    {
        var renderer = gameObject.AddComponent<SpriteRenderer>();
        // Sprites here draw untinted without a material; a renderer only shares one when the scene gave it.
        if (renderer.sharedMaterial is { } shared)
        {
            shared.color = Color.white;
        }
        DestroyImmediate(renderer);
    }
}
