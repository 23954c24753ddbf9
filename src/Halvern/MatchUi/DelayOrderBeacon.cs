using System.Numerics;
using Engine.Core;
using Halvern.Manager;
using Kestrune.Pool;

namespace Halvern.UI.Match;

/// <summary>
/// A beacon that gives its order when a timer runs out (match time), showing the time left as a growing fill. The
/// order runs at most once per use; a timer already over when set shows nothing and never runs it.
/// </summary>
public abstract class DelayOrderBeacon : OrderBeacon
{
    /// <summary>The template of the timer display.</summary>
    public OrderInfo? cooldownUI;

    protected float startTime;
    protected float delay;
    protected OrderInfo? orderInfo;
    protected bool called;
    protected Vector3 targetPos;

    public OrderInfo? Timer => orderInfo;

    public bool Called => called;

    public Vector3 TargetPos => targetPos;

    /// <summary>Where the beacon stands and the timer shows.</summary>
    public void SetPosition(Vector3 point)
    {
        targetPos = point;
        PlaceOver(transform, point);
    }

    /// <summary>Gives the order at match time <paramref name="time"/>.</summary>
    public void SetTimer(float time)
    {
        startTime = (float)MatchManager.FrameTime;
        delay = time - startTime;
        ReleaseTimer();
        if (delay > 0f && cooldownUI is not null)
        {
            orderInfo = SimplePoolManager.GetObjectFromPool<OrderInfo>(cooldownUI.gameObject);
            if (orderInfo is not null)
            {
                orderInfo.transform.SetParent(transform.parent, false);
                orderInfo.transform.localScale = Vector3.One;
                orderInfo.SetCooldown(1f);
            }
        }
    }

    /// <summary>The order itself.</summary>
    protected abstract void CallOrder();

    protected override void OnActivate()
    {
        base.OnActivate();
        called = false;
        delay = 0f;
    }

    protected override void OnDeactivate()
    {
        ReleaseTimer();
        base.OnDeactivate();
    }

    public override void LateUpdate()
    {
        if (delay > 0f && !called)
        {
            var p = ((float)MatchManager.FrameTime - startTime) / delay;
            orderInfo?.SetCooldown(p);
            if (p >= 1f)
            {
                called = true;
                CallOrder();
            }
        }
        if (orderInfo is not null)
        {
            PlaceOver(orderInfo.transform, targetPos);
        }
        base.LateUpdate();
    }

    private void ReleaseTimer()
    {
        if (orderInfo is not null)
        {
            var info = orderInfo;
            orderInfo = null;
            if (EngineObject.IsAlive(info))
            {
                info.PutInPool();
            }
        }
    }
}
