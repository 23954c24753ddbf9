namespace Engine.UI;

/// <summary>Something that sets rect sizes: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
