using System.Numerics;
using Engine.Core;
using Halvern.StaticData.Data;

namespace Halvern.FX;

/// <summary>Scales an effect to the radius of an aura: its unit's aura when it sits on one, else the volume it was given.</summary>
public sealed class ScaleByAuraRadius : Behaviour, IUpdate
{
    /// <summary>Additional radius offset for visual purpose.</summary>
    public float offset;

    private bool dirty = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        dirty = true;
    }

    public void SetVolume(float volume) => transform.localScale = Vector3.One * (offset + volume);

    public void Update()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        var entity = GetComponentInParent<Halvern.Match.MatchEntityScene>()?.Entity;
        if (entity?.data is not { } data)
        {
            return;
        }
        var obj = StaticData.StaticData.GetEntityComponent<GMatchObj>(data.staticId);
        if (obj is not null && StaticData.StaticData.GetEntityComponent<GMatchAura>(obj.aura) is { } aura)
        {
            SetVolume(aura.useRange);
        }
    }
}
