using Engine.Animation;
using Engine.Mathematics;

/// <summary>Sets an integer parameter of the animation controller to a random value whenever its state is entered.</summary>
public sealed class Randomize : StateMachineBehaviour
{
    public string parameter = "";
    public int min;
    public int max = 10;
    public int hash;

    /// <summary>Where the values come from; the shared source unless a test hands in a seeded one.</summary>
    public RandomSource random = RandomSource.Shared;

    /// <summary>A value from <see cref="min"/> (inclusive) to <see cref="max"/> (exclusive); <see cref="min"/> when they are equal.</summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (hash == 0)
        {
            hash = Animator.StringToHash(parameter);
        }
        animator.SetInteger(hash, min == max ? min : random.Range(min, max));
    }
}
