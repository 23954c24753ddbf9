using System.Globalization;
using System.Text;
using Engine.Animation;

namespace Halvern.UI.Chest;

/// <summary>
/// The chest's animator controller and clips, read from JSON: the six triggers lead from any state to their clip; the
/// jump clip reports its progress to <see cref="ChestWidget.OnJumping"/> every frame's worth of time and lands with
/// <see cref="ChestWidget.OnJumpCompleted"/>; the open clip raises the lid and ends with <see cref="ChestWidget.OnOpened"/>.
/// </summary>
public static class ChestAnimations
{
    /// <summary>Seconds of the jump clip.</summary>
    public const float JumpLength = 0.6f;

    /// <summary>Seconds of the open clip.</summary>
    public const float OpenLength = 0.5f;

    /// <summary>Seconds of the drop clip.</summary>
    public const float DropLength = 0.35f;

    private const string Idle = """
        { "name": "Chest.Idle", "length": 1.2, "loop": true,
          "tracks": [ { "path": "Chest", "property": "localScale.y", "keys": [[0, 1], [0.6, 1.02], [1.2, 1]] } ],
          "events": [ { "time": 0, "function": "CloseLid" } ] }
        """;

    private const string Highlight = """
        { "name": "Chest.Highlight", "length": 0.8, "loop": true,
          "tracks": [
            { "path": "Chest", "property": "localScale.x", "keys": [[0, 1], [0.4, 1.1], [0.8, 1]] },
            { "path": "Chest", "property": "localScale.y", "keys": [[0, 1], [0.4, 1.1], [0.8, 1]] } ],
          "events": [ { "time": 0, "function": "CloseLid" } ] }
        """;

    private const string Drop = """
        { "name": "Chest.Drop", "length": 0.35,
          "tracks": [ { "path": "Chest", "property": "localPosition.y", "keys": [[0, 240], [0.28, 0], [0.35, 0]] } ],
          "events": [ { "time": 0, "function": "CloseLid" } ] }
        """;

    private const string Bump = """
        { "name": "Chest.Bump", "length": 0.25,
          "tracks": [ { "path": "Chest", "property": "localScale.y", "keys": [[0, 1], [0.1, 0.85], [0.25, 1]] } ] }
        """;

    private const string Open = """
        { "name": "Chest.Open", "length": 0.5,
          "tracks": [
            { "path": "Chest", "property": "localScale.x", "keys": [[0, 1], [0.12, 1.15], [0.3, 1]] },
            { "path": "Chest", "property": "localScale.y", "keys": [[0, 1], [0.12, 0.85], [0.3, 1]] } ],
          "events": [ { "time": 0.15, "function": "OpenLid" }, { "time": 0.45, "function": "OnOpened" } ] }
        """;

    private const string Opened = """{ "name": "Chest.Opened", "length": 1, "loop": true }""";

    private const string ControllerJson = """
        { "name": "Chest",
          "parameters": [
            { "name": "idle", "type": "trigger" }, { "name": "open", "type": "trigger" },
            { "name": "highlight", "type": "trigger" }, { "name": "drop", "type": "trigger" },
            { "name": "bump", "type": "trigger" }, { "name": "jump", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Idle",
            "states": [
              { "name": "Idle", "clip": "Chest.Idle", "loop": true },
              { "name": "Highlight", "clip": "Chest.Highlight", "loop": true },
              { "name": "Drop", "clip": "Chest.Drop", "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Bump", "clip": "Chest.Bump", "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Jump", "clip": "Chest.Jump", "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Open", "clip": "Chest.Open", "transitions": [ { "to": "Opened", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Opened", "clip": "Chest.Opened", "loop": true } ],
            "anyState": [
              { "to": "Idle", "canTransitionToSelf": true, "conditions": [ { "parameter": "idle", "mode": "if" } ] },
              { "to": "Highlight", "conditions": [ { "parameter": "highlight", "mode": "if" } ] },
              { "to": "Drop", "canTransitionToSelf": true, "conditions": [ { "parameter": "drop", "mode": "if" } ] },
              { "to": "Bump", "canTransitionToSelf": true, "conditions": [ { "parameter": "bump", "mode": "if" } ] },
              { "to": "Jump", "canTransitionToSelf": true, "conditions": [ { "parameter": "jump", "mode": "if" } ] },
              { "to": "Open", "conditions": [ { "parameter": "open", "mode": "if" } ] } ] } ] }
        """;

    private static AnimatorController? shared;

    /// <summary>The controller every chest shares (read once).</summary>
    public static AnimatorController Controller()
    {
        if (shared is not null)
        {
            return shared;
        }
        var clips = new[] { Idle, Highlight, Drop, Bump, Open, Opened, JumpClip() }
            .Select(json => AnimationData.ReadClip(json, "chest clip"))
            .ToDictionary(c => c.name, StringComparer.Ordinal);
        return shared = AnimationData.ReadController(ControllerJson, "chest controller", name => clips.GetValueOrDefault(name));
    }

    // The jump's position is computed by the widget from the clip's time, so the clip only calls it often enough; the
    // landing is reported a little before the clip's end, as a frame reaching the end moves on without its last events.
    private static string JumpClip()
    {
        var b = new StringBuilder("""{ "name": "Chest.Jump", "length": 0.6, "events": [""");
        const int steps = 36;
        for (var i = 0; i < steps; i++)
        {
            var time = JumpLength * 0.95f * i / steps;
            b.Append(CultureInfo.InvariantCulture, $$"""{ "time": {{time:0.####}}, "function": "OnJumping" }, """);
        }
        b.Append(CultureInfo.InvariantCulture, $$"""{ "time": {{JumpLength * 0.96f:0.####}}, "function": "OnJumpCompleted" } ] }""");
        return b.ToString();
    }
}
