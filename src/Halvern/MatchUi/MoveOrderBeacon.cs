using System.Numerics;

namespace Halvern.UI.Match;

/// <summary>A plain marker on the ground point of an order.</summary>
public sealed class MoveOrderBeacon : OrderBeacon
{
    private Vector3 targetPos;

    public Vector3 TargetPos => targetPos;

    public void SetPosition(Vector3 point)
    {
        targetPos = point;
        PlaceOver(transform, point);
    }

    // The camera moves during the intro and with the screen: the marker stays over its point.
    public override void LateUpdate()
    {
        if (activated && !poolTriggered)
        {
            PlaceOver(transform, targetPos);
        }
        base.LateUpdate();
    }
}
