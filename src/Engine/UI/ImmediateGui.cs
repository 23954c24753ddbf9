using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Immediate-mode controls for debug panels: call them from an update every frame; they draw over every canvas
/// that frame only. A button is clicked when a press (mouse or first touch) that began on it ends on it.
/// Rects are in screen pixels, origin bottom-left.
/// </summary>
public static class ImmediateGui
{
    /// <summary>Text size of labels, in pixels.</summary>
    public const int FontSize = 16;

    /// <summary>Draws a button; true on the frame it was clicked.</summary>
    public static bool Button(Rect screenRect, string label)
    {
        var sys = ImmediateGuiSystem.For(EngineHost.RequireCurrent());
        return sys.Button(screenRect, label);
    }

    /// <summary>Draws a label centred in the rect.</summary>
    public static void Label(Rect screenRect, string text) =>
        ImmediateGuiSystem.For(EngineHost.RequireCurrent()).Add(screenRect, text, new Color(0, 0, 0, 0));

    /// <summary>Draws a filled box.</summary>
    public static void Box(Rect screenRect, Color color) =>
        ImmediateGuiSystem.For(EngineHost.RequireCurrent()).Add(screenRect, null, color);
}
