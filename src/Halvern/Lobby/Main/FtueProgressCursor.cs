using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Halvern.UI.Lobby.Main;

/// <summary>
/// The marker on the tutorial progress bar. Its move animation calls <see cref="Moving"/> every frame and
/// <see cref="OnMoved"/> at its end, so the marker glides with the animation's own timing.
/// </summary>
public sealed class FtueProgressCursor : Behaviour
{
    public static readonly int MoveTrigger = Animator.StringToHash("move");

    private Animator? _animator;
    private Vector3 start;
    private Vector3 target;

    /// <summary>Where the marker is going, in its parent's space.</summary>
    public Vector3 Target => target;

    public void MoveTo(Vector3 worldPosition)
    {
        start = transform.localPosition;
        target = transform.parent is { } parent ? parent.InverseTransformPoint(worldPosition) : worldPosition;
        if (_animator is not null && IsAlive(_animator) && _animator.HasParameter(MoveTrigger))
        {
            _animator.SetTrigger(MoveTrigger);
        }
        else
        {
            OnMoved();
        }
    }

    /// <summary>Stands the marker on <paramref name="step"/>, a sibling, whether or not the layout has run yet.</summary>
    public void PlaceAt(RectTransform step)
    {
        if (transform is RectTransform own)
        {
            own.anchorMin = step.anchorMin;
            own.anchorMax = step.anchorMax;
            own.anchoredPosition = step.anchoredPosition;
            target = own.localPosition;
            return;
        }
        target = transform.parent is { } parent ? parent.InverseTransformPoint(step.position) : step.position;
        OnMoved();
    }

    public void Moving()
    {
        if (_animator is null)
        {
            return;
        }
        var t = Math.Clamp(_animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0f, 1f);
        transform.localPosition = Vector3.Lerp(start, target, t);
    }

    public void OnMoved() => transform.localPosition = target;

    protected override void Awake() => _animator = GetComponent<Animator>();
}
