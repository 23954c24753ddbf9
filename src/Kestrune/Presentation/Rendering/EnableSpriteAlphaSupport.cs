/*
 * Switches on external alpha for the sprite renderer on the same object through a property block,
 * leaving the material itself unchanged. Awake prepares the property ids and one block shared by
 * all instances; Start fills and applies it.
 */
using Engine.Core;
using Engine.Rendering;

namespace Kestrune.Rendering;

/// <summary>Lets a sprite renderer's material use the sprite's separate alpha texture.</summary>
public class EnableSpriteAlphaSupport : Behaviour
{
    private static int _enableAlpha;
    private static int _alphaTexture;
    private static MaterialPropertyBlock? block;

    protected override void Awake()
    {
        if (_alphaTexture == 0)
        {
            _enableAlpha = Shader.PropertyToID("_EnableExternalAlpha");
            _alphaTexture = Shader.PropertyToID("_AlphaTex");
            block = new MaterialPropertyBlock();
        }
    }

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is not { } renderer || block is null)
        {
            return;
        }
        // Loads the renderer's current overrides first, so that applying the block below keeps
        // them.
        renderer.GetPropertyBlock(block);
        if (renderer.sprite?.associatedAlphaSplitTexture is { } alpha)
        {
            block.SetTexture(_alphaTexture, alpha);
        }
        block.SetFloat(_enableAlpha, 1f);
        renderer.SetPropertyBlock(block);
    }
}
