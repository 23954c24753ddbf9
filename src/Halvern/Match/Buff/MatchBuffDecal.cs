using System.Numerics;

namespace Halvern.Match.Buff;

/// <summary>A mark under the buffed unit, scaled to its collision volume.</summary>
public class MatchBuffDecal : MatchBuffComponent
{
    public float scale = 1f;

    public override void Init(MatchEntity? bound)
    {
        base.Init(bound);
        if (bound?.data is { } data)
        {
            transform.localScale = Vector3.One * (data.collisionVolume * scale);
        }
    }
}
