/*
 * Parses JSON texts into a new animator controller on each call, reading the two clips first and
 * then the state machine, whose states find their clips by name through a callback.
 */
using Engine.Animation;

namespace Halvern.UI.Match;

/// <summary>The preview's animator controller: the trigger "textUpdate" makes the missing-energy text pop.</summary>
public static class UnitPlacerAnimations
{
    private const string IdleClip = """
        { "name": "UnitPlacer.Idle", "length": 0.1, "loop": true,
          "tracks": [
            { "path": "Energy", "property": "localScale.x", "keys": [[0, 1], [0.1, 1]] },
            { "path": "Energy", "property": "localScale.y", "keys": [[0, 1], [0.1, 1]] } ] }
        """;

    /// <summary>
    /// The scale goes from 1 to 1.35 at 0.08 s and is back at 1 by 0.25 s, the value the idle clip
    /// holds, so the return to Idle shows no jump.
    /// </summary>
    private const string TextUpdateClip = """
        { "name": "UnitPlacer.TextUpdate", "length": 0.25,
          "tracks": [
            { "path": "Energy", "property": "localScale.x", "keys": [[0, 1], [0.08, 1.35], [0.25, 1]] },
            { "path": "Energy", "property": "localScale.y", "keys": [[0, 1], [0.08, 1.35], [0.25, 1]] } ] }
        """;

    /// <summary>
    /// With canTransitionToSelf a trigger during a pop starts it again; exitTime 1 with duration 0
    /// returns to Idle after one full play, without a blend.
    /// </summary>
    private const string ControllerJson = """
        { "name": "UnitPlacer",
          "parameters": [ { "name": "textUpdate", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Idle",
            "states": [
              { "name": "Idle", "clip": "UnitPlacer.Idle", "loop": true },
              { "name": "TextUpdate", "clip": "UnitPlacer.TextUpdate",
                "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1, "duration": 0 } ] } ],
            "anyState": [ { "to": "TextUpdate", "hasExitTime": false, "duration": 0, "canTransitionToSelf": true,
              "conditions": [ { "parameter": "textUpdate", "mode": "if" } ] } ] } ] }
        """;

    /// <summary>A fresh controller with its two clips.</summary>
    public static AnimatorController Controller()
    {
        var idle = AnimationData.ReadClip(IdleClip, "UnitPlacer idle clip");
        var update = AnimationData.ReadClip(TextUpdateClip, "UnitPlacer text update clip");
        // Matches the names parsed from the clips, so a clip's name and the state's "clip" entry
        // must change together; an unknown name yields null.
        return AnimationData.ReadController(ControllerJson, "UnitPlacer controller",
            name => name == idle.name ? idle : name == update.name ? update : null);
    }
}
