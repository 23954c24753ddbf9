using System.Numerics;
using Engine.Core;
using Engine.Particles;

namespace Halvern.FX;

/// <summary>Keeps a particle stream's lifetime such that its particles die where the target is.</summary>
public sealed class AdjustLifeTimeToTarget : Behaviour, IUpdate
{
    public Transform? target;

    private ParticleSystem? pSystem;

    protected override void Awake() => pSystem = GetComponent<ParticleSystem>();

    public void Update()
    {
        if (target is null || pSystem is null)
        {
            return;
        }
        float speed = pSystem.main.startSpeed.constant;
        if (speed == 0f)
        {
            return;
        }
        pSystem.main.startLifetime = Vector3.Distance(target.position, transform.position) / speed;
    }
}
