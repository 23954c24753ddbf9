/*
 * Keeps two clips and a controller as JSON strings and parses them afresh on each call to
 * Controller. The controller's states refer to clips by name, so the names in the clip JSON and
 * the controller JSON have to match. PopupSampleLayout hands the result to the window it creates,
 * and the "Panel" path in the tracks matches the child it adds there.
 */
using Engine.Animation;

namespace Halvern.Desktop.Windows;

/// <summary>The animator controller of <see cref="PopupSample"/>, read from JSON: the panel grows and fades in, and back.</summary>
public static class PopupSampleAnimations
{
    /// <summary>Length of the opening and of the closing clip, in seconds.</summary>
    public const float ClipLength = 0.25f;

    /// <summary>
    /// The 0.25 in the length and in the last keys repeats ClipLength by hand, so change them
    /// together.
    /// </summary>
    private const string OpeningClip = """
        { "name": "PopupSample.Opening", "length": 0.25,
          "tracks": [
            { "path": "Panel", "property": "localScale.x", "keys": [[0, 0.6], [0.25, 1]] },
            { "path": "Panel", "property": "localScale.y", "keys": [[0, 0.6], [0.25, 1]] },
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 0], [0.25, 1]] } ] }
        """;

    /// <summary>
    /// Mirrors the opening keys, so closing starts from the scale and alpha that opening ends on.
    /// </summary>
    private const string ClosingClip = """
        { "name": "PopupSample.Closing", "length": 0.25,
          "tracks": [
            { "path": "Panel", "property": "localScale.x", "keys": [[0, 1], [0.25, 0.6]] },
            { "path": "Panel", "property": "localScale.y", "keys": [[0, 1], [0.25, 0.6]] },
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.25, 0]] } ] }
        """;

    private const string ControllerJson = """
        { "name": "PopupSample",
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
            "states": [
              { "name": "Closed" },
              { "name": "Opening", "clip": "PopupSample.Opening" },
              { "name": "Opened", "loop": true },
              { "name": "Closing", "clip": "PopupSample.Closing" } ] } ] }
        """;

    /// <summary>A fresh controller with its two clips.</summary>
    public static AnimatorController Controller()
    {
        var opening = AnimationData.ReadClip(OpeningClip, "PopupSample opening clip");
        var closing = AnimationData.ReadClip(ClosingClip, "PopupSample closing clip");
        // Resolves clip names from the controller JSON: "PopupSample.Opening" gives the opening
        // clip, and a name that neither clip has gives null.
        return AnimationData.ReadController(ControllerJson, "PopupSample controller",
            name => name == opening.name ? opening : name == closing.name ? closing : null);
    }
}
