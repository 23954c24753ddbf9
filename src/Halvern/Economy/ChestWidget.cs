using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.UI.Chest;

/// <summary>
/// The animated picture of one chest, taken from the chest pools: it plays the named triggers, jumps in from a screen
/// point along its two curves and opens its lid. Its clips call <see cref="OnJumping"/>, <see cref="OnJumpCompleted"/>,
/// <see cref="OnOpened"/>, <see cref="OpenLid"/> and <see cref="CloseLid"/> by name. Being drawn as interface images,
/// it is clipped by the rectangular mask above it, each chest by its own.
/// </summary>
public class ChestWidget : SimplePoolableUIScreenSpaceObject
{
    public static readonly int IdleHash = NameHash.Of("idle");
    public static readonly int OpenHash = NameHash.Of("open");
    public static readonly int HighlightHash = NameHash.Of("highlight");
    public static readonly int DropHash = NameHash.Of("drop");
    public static readonly int BumpHash = NameHash.Of("bump");
    public static readonly int JumpHash = NameHash.Of("jump");

    /// <summary>The lid's part of the picture, raised while the lid is open.</summary>
    public RectTransform? topAnimation;

    /// <summary>The moving child that carries the picture during the jump.</summary>
    public RectTransform? chest;

    /// <summary>Height above the straight path, as a fraction of the jump distance.</summary>
    public AnimationCurve heightCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);

    /// <summary>Progress along the straight path from the source to the resting point.</summary>
    public AnimationCurve slideCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Shown while the lid is open; optional.</summary>
    public GameObject? openFx;

    /// <summary>How far the lid rises when it opens, in its parent's units.</summary>
    public float lidRise = 60f;

    /// <summary>The screen point the chest jumps from (x, y in pixels); set by the owner before <see cref="Jump"/>.</summary>
    public Vector3 sourcePos;

    private Action? jumpCallback;
    private Action? openCallback;
    private Animator? animator;
    private Vector2 localSrcPos;
    private Vector2 currentPos;
    private bool updatePos;
    private float distance;
    private int delayTrigger = -1;
    private Vector3 lidRest;
    private bool lidRestKnown;

    /// <summary>The trigger waiting for the animator, or -1.</summary>
    public int DelayedTrigger => delayTrigger;

    /// <summary>True while the lid is open.</summary>
    public bool LidOpen { get; private set; }

    /// <summary>The chest child's position in the widget, as last placed.</summary>
    public Vector2 ChestPosition => chest is null ? Vector2.Zero : new Vector2(chest.localPosition.X, chest.localPosition.Y);

    public void Idle() => Fire(IdleHash);

    public void Highlight() => Fire(HighlightHash);

    public void Drop() => Fire(DropHash);

    public void Bump() => Fire(BumpHash);

    public void Open(Action? callback = null)
    {
        openCallback = callback;
        Fire(OpenHash);
    }

    /// <summary>Starts the jump from <see cref="sourcePos"/> to the widget's own place; the callback runs when it lands.</summary>
    public void Jump(Action? callback = null)
    {
        if (chest is not null && Utilities.GetCanvas(chest) is not null)
        {
            // The chest child is put on the source point once so its local coordinates give the path's start.
            var rest = chest.localPosition;
            Utilities.SetAtScreenPostion(chest, new Vector2(sourcePos.X, sourcePos.Y));
            var at = chest.localPosition;
            chest.localPosition = rest;
            localSrcPos = new Vector2(at.X, at.Y);
        }
        distance = localSrcPos.Length();
        currentPos = localSrcPos + new Vector2(0f, heightCurve.Evaluate(0f) * distance);
        updatePos = true;
        Place(currentPos);
        jumpCallback = callback;
        Fire(JumpHash);
    }

    /// <summary>Clip event: the chest's place for the clip's current time.</summary>
    public void OnJumping()
    {
        var t = Animator()?.GetCurrentAnimatorStateInfo(0).normalizedTime ?? 1f;
        currentPos = Vector2.Lerp(localSrcPos, Vector2.Zero, slideCurve.Evaluate(t)) + new Vector2(0f, heightCurve.Evaluate(t) * distance);
        updatePos = true;
    }

    /// <summary>Clip event: the chest has landed.</summary>
    public void OnJumpCompleted()
    {
        updatePos = false;
        Place(Vector2.Zero);
        var callback = jumpCallback;
        jumpCallback = null;
        callback?.Invoke();
    }

    /// <summary>Clip event: the opening has ended.</summary>
    public void OnOpened()
    {
        var callback = openCallback;
        openCallback = null;
        callback?.Invoke();
    }

    /// <summary>Clip event: the lid comes up.</summary>
    public void OpenLid()
    {
        if (topAnimation is not null)
        {
            if (!lidRestKnown)
            {
                lidRest = topAnimation.localPosition;
                lidRestKnown = true;
            }
            topAnimation.localPosition = lidRest + new Vector3(0f, lidRise, 0f);
            topAnimation.localEulerAngles = new Vector3(0f, 0f, 18f);
        }
        openFx?.SetActive(true);
        LidOpen = true;
        Halvern.Content.SoundBank.Interface.Play(Halvern.Content.SoundBank.ChestOpen);
    }

    /// <summary>Clip event: the lid shuts.</summary>
    public void CloseLid()
    {
        if (topAnimation is not null && lidRestKnown)
        {
            topAnimation.localPosition = lidRest;
            topAnimation.localEulerAngles = Vector3.Zero;
        }
        openFx?.SetActive(false);
        LidOpen = false;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (delayTrigger != -1 && Animator() is { isInitialized: true } a)
        {
            a.SetTrigger(delayTrigger);
            delayTrigger = -1;
        }
        if (updatePos)
        {
            Place(currentPos);
            updatePos = false;
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        delayTrigger = -1;
    }

    protected override void OnDeactivate()
    {
        jumpCallback = null;
        openCallback = null;
        CloseLid();
        Place(Vector2.Zero);
        base.OnDeactivate();
    }

    private void Fire(int hash)
    {
        var a = Animator();
        if (a is not null && gameObject.activeInHierarchy && a.isInitialized)
        {
            a.SetTrigger(hash);
        }
        else
        {
            delayTrigger = hash;
        }
    }

    private Animator? Animator() => animator is not null && IsAlive(animator) ? animator : animator = GetComponent<Animator>();

    private void Place(Vector2 position)
    {
        if (chest is not null)
        {
            chest.localPosition = new Vector3(position.X, position.Y, 0f);
        }
    }
}
