using Engine.Animation;
using Engine.Core;

namespace Halvern.Tutorial;

/// <summary>A spot of the move lesson that the hero walks to; it plays "collect" when reached.</summary>
public sealed class MoveTarget : Behaviour
{
    public Animator? animator;
    public float collectRadius = 1f;

    /// <summary>Whether the collect animation was asked for.</summary>
    public bool Collected { get; private set; }

    protected override void Awake() => animator ??= GetComponent<Animator>();

    public void OnCollect()
    {
        Collected = true;
        animator?.SetTrigger("collect");
    }

    public void Hide() => gameObject.SetActive(false);
}
