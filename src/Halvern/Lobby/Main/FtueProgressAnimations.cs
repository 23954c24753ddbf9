/*
 * Builds the tutorial bar's two animator controllers from JSON text, handing them out through Step
 * and Cursor. Each is built on first request and kept in a static field, so callers share one
 * instance. The controller text names its clips by string, and a lookup given to the reader
 * resolves those names to clips generated here, so both texts must agree. State and trigger names
 * must also match the strings in FtueProgressStep and FtueProgressCursor.
 */
using System.Globalization;
using System.Text;
using Engine.Animation;
using Engine.Mathematics;

namespace Halvern.UI.Lobby.Main;

/// <summary>
/// The animator controllers of the tutorial progress bar, read from JSON: a step's three looks with the "complete" and
/// "progress" triggers between them, and the marker's glide, whose clip calls <see cref="FtueProgressCursor.Moving"/>
/// along the way and <see cref="FtueProgressCursor.OnMoved"/> at its end.
/// </summary>
public static class FtueProgressAnimations
{
    /// <summary>
    /// Must equal the 0.6 written literally in the move clip: event times are computed from this,
    /// so a larger value would put OnMoved past the clip's end.
    /// </summary>
    public const float MoveLength = 0.6f;

    public static readonly Color Empty = new(0.35f, 0.37f, 0.45f, 1f);
    public static readonly Color Current = new(1f, 0.78f, 0.25f, 1f);
    public static readonly Color Complete = new(0.35f, 0.75f, 0.4f, 1f);

    /// <summary>
    /// Nothing leads out of complete, and current leads only there, so triggers only move a step
    /// forward; going back takes a direct Play, as in FtueProgressStep.Jump.
    /// </summary>
    private const string StepJson = """
        { "name": "FtueProgressStep",
          "parameters": [ { "name": "complete", "type": "trigger" }, { "name": "progress", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "empty",
            "states": [
              { "name": "empty", "clip": "FtueProgressStep.empty", "loop": true,
                "transitions": [ { "to": "complete", "conditions": [ { "parameter": "complete", "mode": "if" } ] },
                                 { "to": "current", "conditions": [ { "parameter": "progress", "mode": "if" } ] } ] },
              { "name": "current", "clip": "FtueProgressStep.current", "loop": true,
                "transitions": [ { "to": "complete", "conditions": [ { "parameter": "complete", "mode": "if" } ] } ] },
              { "name": "complete", "clip": "FtueProgressStep.complete", "loop": true } ] } ] }
        """;

    /// <summary>
    /// Move returns to Idle at exit time 1, the clip's full length, so a later trigger can start
    /// another glide.
    /// </summary>
    private const string CursorJson = """
        { "name": "FtueProgressCursor",
          "parameters": [ { "name": "move", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Idle",
            "states": [
              { "name": "Idle", "transitions": [ { "to": "Move", "conditions": [ { "parameter": "move", "mode": "if" } ] } ] },
              { "name": "Move", "clip": "FtueProgressCursor.Move",
                "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] } ] } ] }
        """;

    private static AnimatorController? step;
    private static AnimatorController? cursor;

    public static AnimatorController Step()
    {
        if (step is not null)
        {
            return step;
        }
        var clips = new[] { ("empty", Empty, 1f), ("current", Current, 1.15f), ("complete", Complete, 1f) }
            .Select(s => AnimationData.ReadClip(StepClip(s.Item1, s.Item2, s.Item3), "tutorial step clip"))
            .ToDictionary(c => c.name, StringComparer.Ordinal);
        return step = AnimationData.ReadController(StepJson, "tutorial step controller", n => clips.GetValueOrDefault(n));
    }

    public static AnimatorController Cursor()
    {
        if (cursor is not null)
        {
            return cursor;
        }
        var move = AnimationData.ReadClip(MoveClip(), "tutorial cursor clip");
        return cursor = AnimationData.ReadController(CursorJson, "tutorial cursor controller", n => n == move.name ? move : null);
    }

    // A current step pulses a little larger than the others.
    private static string StepClip(string state, Color color, float scale)
    {
        // A culture with decimal commas would turn 1.15 into 1,15, which JSON reads as two array
        // elements.
        var c = CultureInfo.InvariantCulture;
        // A scale of 1.15 gives [[0, 1], [0.5, 1.15], [1, 1]], starting and ending at 1 so the
        // loop does not jump.
        var pulse = scale == 1f ? "[[0, 1]]" : string.Create(c, $"[[0, 1], [0.5, {scale}], [1, 1]]");
        return string.Create(c, $$"""
            { "name": "FtueProgressStep.{{state}}", "length": 1, "loop": true,
              "tracks": [
                { "path": "", "component": "Image", "property": "color.r", "keys": [[0, {{color.r}}]] },
                { "path": "", "component": "Image", "property": "color.g", "keys": [[0, {{color.g}}]] },
                { "path": "", "component": "Image", "property": "color.b", "keys": [[0, {{color.b}}]] },
                { "path": "", "property": "localScale.x", "keys": {{pulse}} },
                { "path": "", "property": "localScale.y", "keys": {{pulse}} } ] }
            """);
    }

    private static string MoveClip()
    {
        var b = new StringBuilder("""
            { "name": "FtueProgressCursor.Move", "length": 0.6,
              "tracks": [ { "path": "", "property": "localScale.x", "keys": [[0, 1], [0.3, 1.2], [0.6, 1]] } ],
              "events": [
            """);
        const int frames = 36;
        // Events fall 0.6 / 36 seconds apart: i = 1 gives 0.0167 and i = 36 gives 0.6. The first
        // 35 call Moving; the last calls OnMoved, which sets the exact target, and closes the JSON
        // instead of adding a comma.
        for (var i = 1; i <= frames; i++)
        {
            b.Append(CultureInfo.InvariantCulture, $$"""{ "time": {{MoveLength * i / frames:0.####}}, "function": "{{(i < frames ? "Moving" : "OnMoved")}}" }""");
            b.Append(i < frames ? ", " : " ] }");
        }
        return b.ToString();
    }
}
