using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something that takes part in the next canvas update once registered with <see cref="CanvasUpdateRegistry"/>:
/// called in the layout steps, then told that the frame's layout pass is complete.
/// </summary>
public interface ICanvasElement
{
    /// <summary>The element's transform.</summary>
    Transform transform { get; }

    /// <summary>One step of the layout part of the canvas update.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>The frame's layouts are rebuilt: sizes and positions are final.</summary>
    void LayoutComplete();

    /// <summary>The frame's graphics are rebuilt.</summary>
    void GraphicUpdateComplete();

    /// <summary>True once the element's object is gone; such an element is skipped and dropped.</summary>
    bool IsDestroyed { get; }
}
