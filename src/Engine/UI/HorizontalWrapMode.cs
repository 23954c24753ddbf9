namespace Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (or inside a word too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rect.</summary>
    Overflow,
}
