namespace Engine.UI;

/// <summary>
/// Something that tells layouts how big it wants to be. Layouts ask children first (bottom up) for the horizontal
/// sizes, set widths top down, then do the same for heights. Negative values mean "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}
