/*
 * Supplies the window types and the animator controller that the view tests run on. TestWindow
 * keeps a list of its focus calls and opens up the inherited allowBackButton; the sealed
 * subclasses add nothing but a distinct type, by which layouts are registered and windows
 * requested.
 */
using Engine.Animation;

namespace Kestrune.Tests.Presentation.View;

/// <summary>A window that journals its focus hooks.</summary>
public class TestWindow : Kestrune.UI.View.View
{
    public readonly List<string> journal = new();

    public bool AllowBack
    {
        get => allowBackButton;
        set => allowBackButton = value;
    }

    public override void OnFocus() => journal.Add("focus");

    public override void OnLostFocus() => journal.Add("lost focus");
}

public sealed class OtherWindow : TestWindow
{
}

public sealed class ThirdWindow : TestWindow
{
}

/// <summary>A window type whose scene holds none (its layout builds a bare root).</summary>
public sealed class MissingWindow : TestWindow
{
}

/// <summary>Animator controllers for windows: opening and closing clips of a given length.</summary>
internal static class WindowAnimations
{
    /// <summary>
    /// Builds the controller from JSON text. Only Opening and Closing name a clip, so length, in
    /// seconds, sets how long those two states last.
    /// </summary>
    public static AnimatorController Controller(float length = 0.5f)
    {
        // Invariant formatting keeps 0.5 as "0.5"; a culture that writes "0,5" would break the
        // JSON numbers.
        string Clip(string name) => $$"""
            { "name": "{{name}}", "length": {{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
              "tracks": [ { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 0], [{{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 1]] } ] }
            """;
        var opening = AnimationData.ReadClip(Clip("open"), "open");
        var closing = AnimationData.ReadClip(Clip("close"), "close");
        const string json = """
            { "name": "window", "layers": [ { "name": "Base Layer", "defaultState": "Closed", "states": [
              { "name": "Closed" }, { "name": "Opening", "clip": "open" }, { "name": "Opened", "loop": true }, { "name": "Closing", "clip": "close" } ] } ] }
            """;
        // The controller finds its clips through this lookup, so its two names must match the
        // "clip" values in the JSON.
        return AnimationData.ReadController(json, "window", n => n == "open" ? opening : n == "close" ? closing : null);
    }
}
