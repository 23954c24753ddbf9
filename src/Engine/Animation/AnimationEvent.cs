using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A method called by name on the components of the animated object when playback crosses <see cref="time"/>. The
/// argument is the object parameter when set, else a non-empty string, else a non-zero float, else a non-zero int,
/// else the event itself (which a method without parameters also accepts).
/// </summary>
public sealed class AnimationEvent
{
    private object? boxed;
    private bool boxedReady;

    public float time { get; set; }
    public string functionName { get; set; } = "";
    public string stringParameter { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public object? objectReferenceParameter { get; set; }
    public SendMessageOptions messageOptions { get; set; } = SendMessageOptions.DontRequireReceiver;

    /// <summary>Set while the event is being sent: the state it fired in (for controller playback).</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    // Boxed once, so firing an event with a number parameter does not allocate each time.
    internal object? Argument
    {
        get
        {
            if (!boxedReady)
            {
                boxedReady = true;
                boxed = objectReferenceParameter
                    ?? (!string.IsNullOrEmpty(stringParameter) ? stringParameter
                    : floatParameter != 0f ? floatParameter
                    : intParameter != 0 ? intParameter
                    : this);
            }
            return boxed;
        }
    }

    internal void ResetArgument() => boxedReady = false;
}
