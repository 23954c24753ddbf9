using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Immediate-mode controls placed one below the other from the top-left corner of the screen, each frame anew:
/// as wide as their label (or as the options say) and at least <see cref="DefaultHeight"/> pixels tall.
/// </summary>
public static class ImmediateGuiLayout
{
    public const float DefaultHeight = 24f;
    public const float Spacing = 4f;

    /// <summary>A laid-out button; true on the frame it was clicked.</summary>
    public static bool Button(string label, params ImmediateGuiOption[] options)
    {
        var sys = ImmediateGuiSystem.For(EngineHost.RequireCurrent());
        return sys.Button(sys.NextRect(label, options), label);
    }

    /// <summary>A laid-out label.</summary>
    public static void Label(string text, params ImmediateGuiOption[] options)
    {
        var sys = ImmediateGuiSystem.For(EngineHost.RequireCurrent());
        sys.Add(sys.NextRect(text, options), text, new Color(0, 0, 0, 0));
    }
}
