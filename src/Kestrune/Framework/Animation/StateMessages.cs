using Engine.Animation;
using Engine.Core;

namespace Kestrune.StateMachine;

/// <summary>The by-name call of the state hooks: no receiver is no error, and an empty name sends nothing.</summary>
internal static class StateMessages
{
    public static void Send(Animator animator, string? methodName, bool upwards)
    {
        if (string.IsNullOrEmpty(methodName) || !EngineObject.IsAlive(animator))
        {
            return;
        }
        if (upwards)
        {
            animator.gameObject.SendMessageUpwards(methodName);
        }
        else
        {
            animator.gameObject.SendMessage(methodName);
        }
    }
}
