using Engine.Animation;

namespace Kestrune.Extensions;

/// <summary>Questions about an animation controller that its own interface does not answer directly.</summary>
public static class AnimatorExtension
{
    /// <summary>Whether any parameter of the controller has the name hash <paramref name="hash"/>.</summary>
    public static bool HasParameter(this Animator controller, int hash)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var parameters = controller.runtimeAnimatorController?.parameters;
        if (parameters is null)
        {
            return false;
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].nameHash == hash)
            {
                return true;
            }
        }
        return false;
    }
}
