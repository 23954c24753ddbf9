using Engine.Animation;
using Engine.Mathematics;
using Engine.Timing;

namespace Halvern.Unit;

/// <summary>
/// A colour multiplier over a unit's sprite while an animation state plays: from <see cref="startColor"/> to
/// <see cref="endColor"/> along <see cref="interpolation"/>, on the state's own clock or on game time modulo
/// <see cref="duration"/>.
/// </summary>
public sealed class SpriteColorAnimationBehavior : StateMachineBehaviour
{
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public AnimationCurve interpolation = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool forceEndColorOnExit = true;
    public bool useGameTime;
    public float duration = 1f;

    private UnitSprite.ColorOperation colorOperation = new(Color.white, EColorOperation.multiply);
    private UnitSprite? unitSprite;
    private float timer;

    /// <summary>The colour now multiplied over the sprite.</summary>
    public Color CurrentColor => colorOperation.color;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        unitSprite ??= animator.GetComponent<UnitSprite>();
        colorOperation.operation = EColorOperation.multiply;
        colorOperation.color = startColor;
        unitSprite?.AddSpriteColorOperation(colorOperation);
        timer = 0f;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        float t;
        if (useGameTime)
        {
            t = duration > 0f ? Time.time % duration : 0f;
        }
        else
        {
            timer += Time.deltaTime * stateInfo.speed * stateInfo.speedMultiplier;
            t = timer;
        }
        colorOperation.color = Color.Lerp(startColor, endColor, interpolation.Evaluate(t));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        unitSprite?.RemoveSpriteColorOperation(colorOperation);

    // Each animated object gets its own operation: a shared one would mix two units' colours.
    protected override StateMachineBehaviour CreateInstance()
    {
        var copy = (SpriteColorAnimationBehavior)base.CreateInstance();
        copy.colorOperation = new UnitSprite.ColorOperation(Color.white, EColorOperation.multiply);
        copy.unitSprite = null;
        return copy;
    }
}
