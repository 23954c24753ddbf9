namespace Engine.Animation;

/// <summary>
/// One animated property of a clip: the object at <see cref="path"/> under the animated one ("" for itself), an
/// optional component type name, the property ("localPosition.x", "color.a", "fillAmount", "isActive", "sprite"...)
/// and its keys.
/// </summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path, string? componentType, string property, AnimationCurve? curve, ObjectKeyframe[]? objectKeys)
    {
        this.path = path;
        this.componentType = componentType;
        this.property = property;
        this.curve = curve;
        this.objectKeys = objectKeys;
    }

    public string path { get; }

    /// <summary>Name of the component type that owns the property; null for the first component that has it.</summary>
    public string? componentType { get; }

    /// <summary>The property, normalised ("m_" dropped, first letter lower case).</summary>
    public string property { get; }

    public AnimationCurve? curve { get; }

    /// <summary>Keys of an object track (sorted by time), or null for a curve track.</summary>
    public ObjectKeyframe[]? objectKeys { get; }

    /// <summary>The last key time of the track.</summary>
    public float endTime => curve?.lastKeyTime ?? (objectKeys is { Length: > 0 } k ? k[^1].time : 0f);
}
