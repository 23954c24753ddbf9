/*
 * Shows one hero of a promotion and is reused through a pool. PopupPromotion calls Setup when the
 * hero is revealed, again if its picture arrives, and Validate for the final line-up; activation
 * resets the state and deactivation removes the picture.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>One hero revealed by the promotion: its picture, name, class name and class icon.</summary>
public sealed class HeroUnlockWidget : SimplePoolableUIObject
{
    public static readonly int ValidateTrigger = Animator.StringToHash("validate");

    public LocalizeText? heroName;
    public LocalizeText? className;
    public Image? classIcon;
    public Transform? imageParent;
    public Animator? animator;

    /// <summary>Set once the hero's texts are in (its picture may follow).</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>How often the final line-up was asked for (the trigger, also without an authored animation).</summary>
    public int Validations { get; private set; }

    /// <summary>
    /// May run twice per hero: the texts are simply set again, but each non-null picture is added
    /// beside earlier ones, so pass it once.
    /// </summary>
    public void Setup(string heroNameId, string classNameId, Sprite? classImage, GameObject? heroImage)
    {
        heroName?.SetId("item", heroNameId);
        className?.SetId("item", classNameId);
        if (classIcon is not null)
        {
            classIcon.sprite = MissingPicture.Or(classImage, $"of the class '{classNameId}'");
        }
        if (heroImage is not null && imageParent is not null)
        {
            // Keeps the picture's local values instead of its world placement; scale and position
            // are then reset to fit the parent.
            heroImage.transform.SetParent(imageParent, false);
            heroImage.transform.localScale = Vector3.One;
            heroImage.transform.localPosition = Vector3.Zero;
        }
        IsSetUp = true;
    }

    public void Validate()
    {
        // Counted before the animator check, so the request registers even when no animation can
        // play.
        Validations++;
        if (animator is not null && IsAlive(animator))
        {
            animator.SetTrigger(ValidateTrigger);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    protected override void OnActivate()
    {
        // A pooled widget still carries the previous hero's state.
        IsSetUp = false;
        Validations = 0;
        base.OnActivate();
    }

    protected override void OnDeactivate()
    {
        if (imageParent is not null)
        {
            // Detaching shrinks the child list at once, so counting down keeps the remaining
            // indices valid. Everything under imageParent is destroyed, so nothing permanent may
            // be placed there.
            for (int i = imageParent.childCount - 1; i >= 0; i--)
            {
                var child = imageParent.GetChild(i).gameObject;
                child.transform.SetParent(null, false);
                Destroy(child);
            }
        }
        base.OnDeactivate();
    }
}
