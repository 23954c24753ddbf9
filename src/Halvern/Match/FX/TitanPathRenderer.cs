using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Halvern.Match;

namespace Halvern.FX;

/// <summary>
/// The line from the hero to its order's beacon, lying under the units; its texture scrolls along the line at
/// <see cref="offsetSpeed"/> texture units a second.
/// </summary>
public sealed class TitanPathRenderer : Behaviour, ILateUpdate
{
    public float offsetSpeed = -1f;

    private MatchEntity? titanEntity;
    private LineRenderer? lineRenderer;
    private Vector2 offset;

    public MatchEntity? Hero => titanEntity;

    public Vector2 Offset => offset;

    public LineRenderer? Line => lineRenderer ??= GetComponent<LineRenderer>();

    public void SetEntity(MatchEntity? hero)
    {
        titanEntity = hero;
        LateUpdate();
    }

    protected override void OnEnable()
    {
        if (Line is { } line)
        {
            line.sortingLayerName = "Default";
            line.sortingOrder = -1;
        }
    }

    protected override void OnDisable()
    {
        if (Line is { } line)
        {
            line.enabled = false;
        }
    }

    public void LateUpdate()
    {
        if (!enabled || Line is not { } line || titanEntity is null)
        {
            return;
        }
        line.SetPosition(0, titanEntity.worldPos);
        line.SetPosition(1, transform.position);
        offset.X += offsetSpeed * Time.deltaTime;
        line.sharedMaterial?.SetTextureOffset("_MainTex", offset);
        line.enabled = true;
    }
}
