/*
 * Holds one immutable parameter test, taking the hash of the parameter's name once at
 * construction, so code that looks the parameter up by hash need not recompute it.
 */
namespace Engine.Animation;

/// <summary>One test of a parameter that a transition needs.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
        parameterHash = NameHash.Of(parameter);
    }

    public readonly AnimatorConditionMode mode;
    public readonly float threshold;
    public readonly string parameter;
    public readonly int parameterHash;
}
