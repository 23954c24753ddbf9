using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One graphic in a canvas's draw order, with the clip and alpha it inherits.</summary>
internal struct CanvasDrawEntry
{
    public Graphic graphic;
    public Rect clip;
    public float alpha;
}
