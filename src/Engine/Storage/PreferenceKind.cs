namespace Engine.Storage;

/// <summary>The type a preference value was stored with.</summary>
public enum PreferenceKind
{
    None,
    Int,
    Float,
    String,
}
