using Kestrune.Pool;

namespace Kestrune.Sprites;

/// <summary>A pooled one-shot effect: each time it is taken it plays its animation once from the start and then returns itself to its pool.</summary>
public class SimplePoolableSpriteAnimation : SimplePoolableObject
{
    protected SpriteAnimationPlayer? anim;
    private Action? backToPool;

    protected override void Awake() => anim = GetComponent<SpriteAnimationPlayer>();

    protected override void OnActivate()
    {
        base.OnActivate();
        anim ??= GetComponent<SpriteAnimationPlayer>();
        if (anim is null)
        {
            return;
        }
        anim.Stop();
        anim.PlayOnce(backToPool ??= PutInPool);
    }
}
