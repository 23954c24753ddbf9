/*
 * Holds the animation data for the reward sequence and builds it on first use.
 * PopupRewardSequenceLayout passes Window() to the window it creates and Tile() to each tile
 * template, so one controller and one tile configuration are shared by all of them. A change made
 * to either object at run time would therefore show in every user of it. The state names in the
 * window JSON match the ones the states of PopupRewardSequence pass to their base constructors.
 */
using Engine.Animation;
using Kestrune.StateMachine.Behaviour;

namespace Halvern.UI.Chest;

/// <summary>
/// The animator controller of <see cref="PopupRewardSequence"/> (waiting, the tile sequence, the overview, a fade on
/// closing) and the clips a reward tile plays in its two states, read from JSON.
/// </summary>
public static class PopupRewardSequenceAnimations
{
    /// <summary>
    /// Equals the length written in the Rewarding JSON, which does not read this constant; keep the
    /// two the same.
    /// </summary>
    public const float RewardingLength = 0.6f;

    // The shown states animate nothing: the window's alpha is its own while hidden behind the chest popups.

    private const string WindowJson = """
        { "name": "PopupRewardSequence",
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
            "states": [
              { "name": "Closed" },
              { "name": "Waiting", "clip": "RewardSequence.Shown", "loop": true },
              { "name": "Sequence", "clip": "RewardSequence.Shown", "loop": true },
              { "name": "Opened", "clip": "RewardSequence.Shown", "loop": true },
              { "name": "Closing", "clip": "RewardSequence.Closing" } ] } ] }
        """;

    private const string Shown = """
        { "name": "RewardSequence.Shown", "length": 1, "loop": true, "tracks": [] }
        """;

    private const string Closing = """
        { "name": "RewardSequence.Closing", "length": 0.2,
          "tracks": [ { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.2, 0]] } ] }
        """;

    /// <summary>
    /// The tile is fully opaque by 0.2 s, before its scale peaks at 1.15 at 0.35 s, so the
    /// overshoot is plainly seen. It ends at scale 1 and alpha 1, the values Rewarded holds, so the
    /// change of state causes no jump.
    /// </summary>
    private const string Rewarding = """
        { "name": "RewardTile.Rewarding", "length": 0.6,
          "tracks": [
            { "path": "", "property": "localScale.x", "keys": [[0, 0.2], [0.35, 1.15], [0.6, 1]] },
            { "path": "", "property": "localScale.y", "keys": [[0, 0.2], [0.35, 1.15], [0.6, 1]] },
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 0], [0.2, 1], [0.6, 1]] } ] }
        """;

    /// <summary>
    /// Writes the rest pose instead of leaving the tile as it is, so a tile that enters this state
    /// partway through its pop-in still ends at full size and opacity.
    /// </summary>
    private const string Rewarded = """
        { "name": "RewardTile.Rewarded", "length": 0.05,
          "tracks": [
            { "path": "", "property": "localScale.x", "keys": [[0, 1], [0.05, 1]] },
            { "path": "", "property": "localScale.y", "keys": [[0, 1], [0.05, 1]] },
            { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.05, 1]] } ] }
        """;

    private static AnimatorController? window;
    private static AnimationBehaviourConfig? tile;

    public static AnimatorController Window()
    {
        if (window is not null)
        {
            return window;
        }
        // The names inside the clips' JSON serve as keys, and the controller asks for its clips by
        // those names.
        var clips = new[] { Shown, Closing }.Select(j => AnimationData.ReadClip(j, "reward sequence clip")).ToDictionary(c => c.name, StringComparer.Ordinal);
        return window = AnimationData.ReadController(WindowJson, "reward sequence controller", n => clips.GetValueOrDefault(n));
    }

    /// <summary>The tile's rows: a pop-in while rewarding, at rest once rewarded.</summary>
    public static AnimationBehaviourConfig Tile() => tile ??= new AnimationBehaviourConfig
    {
        statesConfig =
        [
            Row(RewardItemWidget.RewardingName, AnimationData.ReadClip(Rewarding, "reward tile clip")),
            Row(RewardItemWidget.RewardedName, AnimationData.ReadClip(Rewarded, "reward tile clip")),
        ],
    };

    /// <summary>
    /// Name and hash come from the same string, so a lookup by either finds the same row.
    /// </summary>
    private static StateConfig Row(string name, AnimationClip clip) => new() { stateName = name, stateHash = NameHash.Of(name), data = clip };
}
