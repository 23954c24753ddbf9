namespace Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that don't fit the rect's height whole are left out.</summary>
    Truncate,

    /// <summary>Lines run past the rect.</summary>
    Overflow,
}
