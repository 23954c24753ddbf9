using Engine.Animation;

namespace Halvern.UI.Match;

/// <summary>
/// The order beacons' animator controller: a slow pulse while shown, and on the trigger "pool" a short shrink and
/// fade whose end returns the beacon to its pool.
/// </summary>
public static class OrderBeaconAnimations
{
    /// <summary>Length of the leaving animation, in seconds.</summary>
    public const float PoolLength = 0.3f;

    private const string ShownClip = """
        { "name": "OrderBeacon.Shown", "length": 0.8, "loop": true,
          "tracks": [
            { "path": "", "property": "localScale.x", "keys": [[0, 1], [0.4, 1.12], [0.8, 1]] },
            { "path": "", "property": "localScale.y", "keys": [[0, 1], [0.4, 1.12], [0.8, 1]] },
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.8, 1]] } ] }
        """;

    private const string PoolClip = """
        { "name": "OrderBeacon.Pool", "length": 0.3,
          "tracks": [
            { "path": "", "property": "localScale.x", "keys": [[0, 1], [0.1, 1.3], [0.3, 0]] },
            { "path": "", "property": "localScale.y", "keys": [[0, 1], [0.1, 1.3], [0.3, 0]] },
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.3, 0]] } ],
          "events": [ { "time": 0.3, "function": "OnPoolAnimationEnd" } ] }
        """;

    private const string ControllerJson = """
        { "name": "OrderBeacon",
          "parameters": [ { "name": "pool", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Shown",
            "states": [
              { "name": "Shown", "clip": "OrderBeacon.Shown", "loop": true,
                "transitions": [ { "to": "Pool", "hasExitTime": false, "duration": 0,
                  "conditions": [ { "parameter": "pool", "mode": "if" } ] } ] },
              { "name": "Pool", "clip": "OrderBeacon.Pool" } ] } ] }
        """;

    /// <summary>A fresh controller with its two clips.</summary>
    public static AnimatorController Controller()
    {
        var shown = AnimationData.ReadClip(ShownClip, "OrderBeacon shown clip");
        var pool = AnimationData.ReadClip(PoolClip, "OrderBeacon pool clip");
        return AnimationData.ReadController(ControllerJson, "OrderBeacon controller",
            name => name == shown.name ? shown : name == pool.name ? pool : null);
    }
}
