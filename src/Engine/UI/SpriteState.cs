using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The pictures a selectable's target image shows while pressed or disabled, in place of its own; a state without one
/// keeps the image's own picture. The state's tint applies over them as usual.
/// </summary>
public struct SpriteState
{
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;

    public readonly bool IsEmpty => pressedSprite is null && disabledSprite is null;
}
