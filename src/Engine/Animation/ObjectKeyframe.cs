namespace Engine.Animation;

/// <summary>A key of a track of object values (sprites): the value holds from its time to the next key.</summary>
public readonly struct ObjectKeyframe
{
    public ObjectKeyframe(float time, object? value)
    {
        this.time = time;
        this.value = value;
    }

    public readonly float time;
    public readonly object? value;
}
