using Engine.Core;

namespace Kestrune.Sprites;

/// <summary>A message sent by name to the event target when the animation passes its frame.</summary>
public sealed class SpriteAnimationEvent
{
    public enum EventParameterType
    {
        None = 0,
        Int = 1,
        Float = 2,
        Bool = 3,
        Object = 4,
    }

    public int frame;
    public string functionName = "";
    public EventParameterType parameterType;

    /// <summary>Kept with the asset only; no parameter type sends it.</summary>
    public string stringParameter = "";
    public int intParameter;
    public float floatParameter;
    public bool boolParameter;
    public object? objectReferenceParameter;

    // Boxed once, so firing an event each loop allocates nothing.
    private object? boxed;
    private EventParameterType boxedType = (EventParameterType)(-1);

    public int Frame => frame;

    /// <summary>Sends the message to every component of <paramref name="target"/> with a handler of that name; none is no error.</summary>
    public void Fire(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (functionName.Length == 0)
        {
            return;
        }
        target.SendMessage(functionName, Argument());
    }

    private object? Argument()
    {
        if (boxedType != parameterType)
        {
            boxedType = parameterType;
            boxed = parameterType switch
            {
                EventParameterType.Int => intParameter,
                EventParameterType.Float => floatParameter,
                EventParameterType.Bool => boolParameter,
                _ => null,
            };
        }
        return parameterType == EventParameterType.Object ? objectReferenceParameter : boxed;
    }
}
