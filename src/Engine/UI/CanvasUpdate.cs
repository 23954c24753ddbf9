namespace Engine.UI;

/// <summary>The steps of the canvas update an element registered for a rebuild is called in, in this order.</summary>
public enum CanvasUpdate
{
    Prelayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
}
