using Engine.Core;
using Engine.Rendering;

namespace Halvern.Unit;

/// <summary>A second renderer that mirrors an animated one: the source's material once, its current sprite every frame.</summary>
public sealed class SyncSpriteRenderer : Behaviour, ILateUpdate
{
    public SpriteRenderer? source;

    private SpriteRenderer? rdr;

    protected override void Awake()
    {
        rdr = GetComponent<SpriteRenderer>();
        if (rdr is not null && source is not null)
        {
            rdr.sharedMaterial = source.sharedMaterial;
        }
    }

    public void LateUpdate()
    {
        if (rdr is not null && source is not null && !ReferenceEquals(rdr.sprite, source.sprite))
        {
            rdr.sprite = source.sprite;
        }
    }
}
