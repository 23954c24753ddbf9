/*
 * Turns JSON text held in constants into two animator controllers, one for the chest window and
 * one for its cards. Window and Card each parse their clips on the first call, index them by name,
 * give the controller reader a lookup from clip name to clip, and keep the result in a static
 * field for later calls. The texts are tied together by names alone: states to clips, tracks to
 * child objects, events to methods. A rename on one side must therefore be made on the other.
 */
using System.Globalization;
using System.Text;
using Engine.Animation;

namespace Halvern.UI.Chest;

/// <summary>
/// The animator controllers of <see cref="PopupChestOpen"/> and of its dealt cards, read from JSON. The window waits in
/// "Opening" until the chest has landed and its content is known, and fades on closing; a card flies out (calling
/// <see cref="ChestCardWidget.UpdateFly"/> every frame's worth of its clip) and flips (calling
/// <see cref="ChestCardWidget.MarkFlipped"/> and then <see cref="ChestCardWidget.Collect"/>).
/// </summary>
public static class PopupChestOpenAnimations
{
    /// <summary>
    /// The lengths here repeat times typed into the JSON below, so changing one does not change a
    /// clip's length. FlyLength does space the events in FlyClip, whose text still has its own 0.5.
    /// </summary>
    public const float FlyLength = 0.5f;
    /// <summary>
    /// Equals the time of the MarkFlipped event; the Flip clip itself runs on to 0.35 s, with
    /// Collect at 0.32 s.
    /// </summary>
    public const float FlipLength = 0.3f;
    public const float ClosingLength = 0.2f;

    private const string Closing = """
        { "name": "PopupChestOpen.Closing", "length": 0.2,
          "tracks": [ { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.2, 0]] } ] }
        """;

    /// <summary>
    /// Holds alpha at 1. Opening, Opened and Complete share it, so a window that Closing left at
    /// alpha 0 is visible again once one of them plays.
    /// </summary>
    private const string Shown = """
        { "name": "PopupChestOpen.Shown", "length": 1, "loop": true,
          "tracks": [ { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [1, 1]] } ] }
        """;

    /// <summary>
    /// No state has a transition, so the controller does not move on by itself. Code names the
    /// state by its path, as CompleteState does with "Base Layer.Complete", and the names here must
    /// match.
    /// </summary>
    private const string WindowJson = """
        { "name": "PopupChestOpen",
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
            "states": [
              { "name": "Closed" },
              { "name": "Opening", "clip": "PopupChestOpen.Shown", "loop": true },
              { "name": "Opened", "clip": "PopupChestOpen.Shown", "loop": true },
              { "name": "Complete", "clip": "PopupChestOpen.Shown", "loop": true },
              { "name": "Closing", "clip": "PopupChestOpen.Closing" } ] } ] }
        """;

    /// <summary>
    /// Zero scale keeps a card unseen until it is dealt. The clip also turns Back on and Face off,
    /// which the Fly and Back clips rely on, as they have no isActive tracks.
    /// </summary>
    private const string Hidden = """
        { "name": "ChestCard.Hidden", "length": 0.1, "loop": true,
          "tracks": [
            { "path": "Fly", "property": "localScale.x", "keys": [[0, 0], [0.1, 0]] },
            { "path": "Fly", "property": "localScale.y", "keys": [[0, 0], [0.1, 0]] },
            { "path": "Fly/Back", "property": "isActive", "keys": [[0, 1], [0.1, 1]] },
            { "path": "Fly/Face", "property": "isActive", "keys": [[0, 0], [0.1, 0]] } ] }
        """;

    private const string Back = """
        { "name": "ChestCard.Back", "length": 0.1, "loop": true,
          "tracks": [
            { "path": "Fly", "property": "localScale.x", "keys": [[0, 1], [0.1, 1]] },
            { "path": "Fly", "property": "localScale.y", "keys": [[0, 1], [0.1, 1]] } ] }
        """;

    /// <summary>
    /// The turn is faked by width: x shrinks to 0 at 0.12 s, where Back gives way to Face, and is
    /// full again at 0.25 s. Moving the swap away from that moment would let the player see it.
    /// </summary>
    private const string Flip = """
        { "name": "ChestCard.Flip", "length": 0.35,
          "tracks": [
            { "path": "Fly", "property": "localScale.x", "keys": [[0, 1], [0.12, 0], [0.25, 1], [0.35, 1]] },
            { "path": "Fly", "property": "localScale.y", "keys": [[0, 1], [0.12, 1.1], [0.25, 1], [0.35, 1]] },
            { "path": "Fly/Back", "property": "isActive", "keys": [[0, 1], [0.12, 0], [0.35, 0]] },
            { "path": "Fly/Face", "property": "isActive", "keys": [[0, 0], [0.12, 1], [0.35, 1]] } ],
          "events": [ { "time": 0.3, "function": "MarkFlipped" }, { "time": 0.32, "function": "Collect" } ] }
        """;

    /// <summary>
    /// Needs no localScale.y track, because Flip has already brought y back to 1.
    /// </summary>
    private const string Face = """
        { "name": "ChestCard.Face", "length": 0.1, "loop": true,
          "tracks": [
            { "path": "Fly", "property": "localScale.x", "keys": [[0, 1], [0.1, 1]] },
            { "path": "Fly/Back", "property": "isActive", "keys": [[0, 0], [0.1, 0]] },
            { "path": "Fly/Face", "property": "isActive", "keys": [[0, 1], [0.1, 1]] } ] }
        """;

    /// <summary>
    /// The usual path is Hidden, Fly, Back, Flip, Face, but the Flip trigger also leads out of Fly,
    /// so a card still in flight can be turned without passing through Back. Exit time 1 means the
    /// clip has played to its end. No transition leaves Face.
    /// </summary>
    private const string CardJson = """
        { "name": "ChestCard",
          "parameters": [ { "name": "Fly", "type": "trigger" }, { "name": "Flip", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Hidden",
            "states": [
              { "name": "Hidden", "clip": "ChestCard.Hidden", "loop": true,
                "transitions": [ { "to": "Fly", "conditions": [ { "parameter": "Fly", "mode": "if" } ] } ] },
              { "name": "Fly", "clip": "ChestCard.Fly",
                "transitions": [ { "to": "Back", "hasExitTime": true, "exitTime": 1 },
                                 { "to": "Flip", "conditions": [ { "parameter": "Flip", "mode": "if" } ] } ] },
              { "name": "Back", "clip": "ChestCard.Back", "loop": true,
                "transitions": [ { "to": "Flip", "conditions": [ { "parameter": "Flip", "mode": "if" } ] } ] },
              { "name": "Flip", "clip": "ChestCard.Flip",
                "transitions": [ { "to": "Face", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Face", "clip": "ChestCard.Face", "loop": true } ] } ] }
        """;

    private static AnimatorController? window;
    private static AnimatorController? card;

    public static AnimatorController Window()
    {
        if (window is not null)
        {
            return window;
        }
        // Names are matched by exact case. A state whose clip is not in this list gets null from
        // the lookup, and two clips with one name make ToDictionary throw.
        var clips = new[] { Closing, Shown }.Select(j => AnimationData.ReadClip(j, "chest window clip")).ToDictionary(c => c.name, StringComparer.Ordinal);
        return window = AnimationData.ReadController(WindowJson, "chest window controller", n => clips.GetValueOrDefault(n));
    }

    public static AnimatorController Card()
    {
        if (card is not null)
        {
            return card;
        }
        var clips = new[] { Hidden, Back, Flip, Face, FlyClip() }.Select(j => AnimationData.ReadClip(j, "chest card clip")).ToDictionary(c => c.name, StringComparer.Ordinal);
        return card = AnimationData.ReadController(CardJson, "chest card controller", n => clips.GetValueOrDefault(n));
    }

    /// <summary>
    /// Generated rather than typed because of its many UpdateFly events. The tracks only grow the
    /// card from 0.3 to full size by half time; they hold no position.
    /// </summary>
    private static string FlyClip()
    {
        var b = new StringBuilder("""
            { "name": "ChestCard.Fly", "length": 0.5,
              "tracks": [
                { "path": "Fly", "property": "localScale.x", "keys": [[0, 0.3], [0.25, 1], [0.5, 1]] },
                { "path": "Fly", "property": "localScale.y", "keys": [[0, 0.3], [0.25, 1], [0.5, 1]] } ],
              "events": [
            """);
        // Thirty steps give 31 events, both ends included: i = 1 falls at 0.0167 s, i = 15 at 0.25
        // s and i = 30 at 0.5 s, the clip's end.
        const int steps = 30;
        for (var i = 0; i <= steps; i++)
        {
            // The invariant culture keeps the decimal point; a decimal comma would break the JSON.
            b.Append(CultureInfo.InvariantCulture, $$"""{ "time": {{FlyLength * i / steps:0.####}}, "function": "UpdateFly" }""");
            // The last event gets the brackets that close the event list and the clip instead of a
            // comma.
            b.Append(i < steps ? ", " : " ] }");
        }
        return b.ToString();
    }
}
