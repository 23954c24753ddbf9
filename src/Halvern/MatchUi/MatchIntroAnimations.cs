using Engine.Animation;

namespace Halvern.UI.Match;

/// <summary>
/// The versus screen's animator controller, read from JSON: a 5 s intro at speed 1 (opaque from its first frame, so
/// the match under it never shows through; the plates slide in from both sides, "VS" pops up, everything holds), and
/// a short fade out.
/// </summary>
public static class MatchIntroAnimations
{
    /// <summary>Length of the intro at speed 1, in seconds.</summary>
    public const float IntroLength = 5f;

    private const string OpeningClip = """
        { "name": "MatchIntro.Opening", "length": 5,
          "tracks": [
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [5, 1]] },
            { "path": "Opponent", "property": "anchoredPosition.x", "keys": [[0, 1100], [0.5, 0], [5, 0]] },
            { "path": "Human", "property": "anchoredPosition.x", "keys": [[0, -1100], [0.5, 0], [5, 0]] },
            { "path": "Versus", "property": "localScale.x", "keys": [[0, 0], [0.5, 0], [0.8, 1.2], [1, 1], [5, 1]] },
            { "path": "Versus", "property": "localScale.y", "keys": [[0, 0], [0.5, 0], [0.8, 1.2], [1, 1], [5, 1]] } ] }
        """;

    private const string ClosingClip = """
        { "name": "MatchIntro.Closing", "length": 0.3,
          "tracks": [
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.3, 0]] } ] }
        """;

    private const string ControllerJson = """
        { "name": "MatchIntro",
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
            "states": [
              { "name": "Closed" },
              { "name": "Opening", "clip": "MatchIntro.Opening" },
              { "name": "Opened", "loop": true },
              { "name": "Closing", "clip": "MatchIntro.Closing" } ] } ] }
        """;

    /// <summary>A fresh controller with its two clips.</summary>
    public static AnimatorController Controller()
    {
        var opening = AnimationData.ReadClip(OpeningClip, "MatchIntro opening clip");
        var closing = AnimationData.ReadClip(ClosingClip, "MatchIntro closing clip");
        return AnimationData.ReadController(ControllerJson, "MatchIntro controller",
            name => name == opening.name ? opening : name == closing.name ? closing : null);
    }
}
