using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Kestrune.Pool;

namespace Halvern.UI.Match;

/// <summary>
/// The pooled base of the order beacons. <see cref="Pool"/> puts a beacon away once per use: through its "pool"
/// animation when it has one (the animation's end returns it), otherwise at once.
/// </summary>
public abstract class OrderBeacon : SimplePoolableObject
{
    public const string PoolTrigger = "pool";

    private static readonly int poolHash = Animator.StringToHash(PoolTrigger);

    protected Animator? animator;
    protected bool poolTriggered;

    /// <summary>Set once <see cref="Pool"/> ran in this use.</summary>
    public bool PoolTriggered => poolTriggered;

    protected override void OnActivate()
    {
        base.OnActivate();
        animator = GetComponent<Animator>();
        poolTriggered = false;
    }

    /// <summary>Leaves the screen: the "pool" animation plays and returns the beacon at its end, or it returns at once.</summary>
    public void Pool()
    {
        if (poolTriggered || !activated)
        {
            return;
        }
        poolTriggered = true;
        if (animator is not null && animator.isActiveAndEnabled && animator.HasParameter(poolHash))
        {
            animator.SetTrigger(poolHash);
            return;
        }
        PutInPool();
    }

    /// <summary>The end of the "pool" animation (a clip event).</summary>
    public void OnPoolAnimationEnd()
    {
        if (poolTriggered)
        {
            PutInPool();
        }
    }

    /// <summary>Puts an interface element over a world point as the battlefield camera sees it.</summary>
    public static void PlaceOver(Transform element, Vector3 world)
    {
        if (BattlefieldCamera.Find() is not { } camera || element.parent is not RectTransform parent)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(world);
        var uiCamera = element.GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, new Vector2(screen.X, screen.Y), uiCamera, out var point))
        {
            element.position = point;
        }
    }
}
