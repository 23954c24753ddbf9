namespace Engine.Rendering;

/// <summary>The nine anchor points of a sprite's rectangle, numbered as sprite assets store them; 9 is a custom pivot.</summary>
public enum SpriteAlignment
{
    Center = 0,
    TopLeft = 1,
    TopCenter = 2,
    TopRight = 3,
    LeftCenter = 4,
    RightCenter = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
    Custom = 9,
}
