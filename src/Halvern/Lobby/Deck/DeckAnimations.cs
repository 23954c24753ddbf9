/*
 * Holds animation clips and two controllers as JSON text and turns them into AnimatorController
 * objects on first request. PageController and TileController each pass their controller text and
 * its clips to Read, which parses the clips, indexes them by name and lets the controller find
 * them through that index. The results are kept in static fields and shared by later callers.
 * Names tie the pieces together, so clip names, object paths, state names and the drop trigger
 * must agree across the texts and with CardWidget.
 */
using Engine.Animation;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// The animator controllers of the deck page and its card tiles, read from JSON. The page: "Card" at rest, "Editing"
/// while a card is being equipped (a pulsing frame round the deck and a hint over it), "Validating" for the swap (the
/// frame fades out). The tile: one state per <see cref="Halvern.Windows.CardView.CardState"/> ("New" breathes, a
/// locked card sits a little smaller) and, on a second layer, the drop-in its "CardWidget.onDrop" event triggers.
/// </summary>
public static class DeckAnimations
{
    /// <summary>Seconds of the swap clip, the length of the validating state.</summary>
    public const float SwapLength = 0.3f;

    /// <summary>Seconds of a tile's drop-in.</summary>
    public const float DropLength = 0.25f;

    /// <summary>The frame and the hint the page's states show, by path under the page.</summary>
    public const string FramePath = "Scroll/Content/Deck/EditFrame";

    /// <summary>
    /// The clips below spell out this path and FramePath again inside their JSON, so renaming an
    /// object means changing both places.
    /// </summary>
    public const string HintPath = "EditHint";

    /// <summary>
    /// Each key is a pair of time and value. A single key of 0 on isActive keeps the frame and the
    /// hint hidden for as long as the state lasts.
    /// </summary>
    private const string PageCard = """
        { "name": "BattleDeck.Card", "length": 1, "loop": true,
          "tracks": [
            { "path": "Scroll/Content/Deck/EditFrame", "property": "isActive", "keys": [[0, 0]] },
            { "path": "EditHint", "property": "isActive", "keys": [[0, 0]] } ] }
        """;

    /// <summary>
    /// The pulsing tracks end on the value they start with, such as alpha 0.35 at 0 and at 1
    /// second, so the loop restarts without a jump.
    /// </summary>
    private const string PageEditing = """
        { "name": "BattleDeck.Editing", "length": 1, "loop": true,
          "tracks": [
            { "path": "Scroll/Content/Deck/EditFrame", "property": "isActive", "keys": [[0, 1]] },
            { "path": "Scroll/Content/Deck/EditFrame", "component": "Image", "property": "color.a", "keys": [[0, 0.35], [0.5, 0.8], [1, 0.35]] },
            { "path": "EditHint", "property": "isActive", "keys": [[0, 1]] },
            { "path": "EditHint", "property": "localScale.x", "keys": [[0, 1], [0.5, 1.04], [1, 1]] },
            { "path": "EditHint", "property": "localScale.y", "keys": [[0, 1], [0.5, 1.04], [1, 1]] } ] }
        """;

    /// <summary>
    /// Plays once. Its length and last key repeat SwapLength by hand and must change with it. The
    /// frame stays active while its alpha runs from 0.8 to 0, but the hint goes at once.
    /// </summary>
    private const string PageValidating = """
        { "name": "BattleDeck.Validating", "length": 0.3,
          "tracks": [
            { "path": "Scroll/Content/Deck/EditFrame", "property": "isActive", "keys": [[0, 1]] },
            { "path": "Scroll/Content/Deck/EditFrame", "component": "Image", "property": "color.a", "keys": [[0, 0.8], [0.3, 0]] },
            { "path": "EditHint", "property": "isActive", "keys": [[0, 0]] } ] }
        """;

    /// <summary>
    /// There are no transitions or parameters here, so the page's state has to be changed from
    /// code, by these state names.
    /// </summary>
    private const string PageControllerJson = """
        { "name": "BattleDeck",
          "layers": [ { "name": "Base Layer", "defaultState": "Card",
            "states": [
              { "name": "Card", "clip": "BattleDeck.Card", "loop": true },
              { "name": "Editing", "clip": "BattleDeck.Editing", "loop": true },
              { "name": "Validating", "clip": "BattleDeck.Validating" } ] } ] }
        """;

    /// <summary>
    /// Holds the scale at 1 explicitly, which brings a tile back to full size after the Locked
    /// state's 0.94.
    /// </summary>
    private const string TilePossesed = """
        { "name": "CardWidget.Possesed", "length": 1, "loop": true,
          "tracks": [
            { "path": "Content", "property": "localScale.x", "keys": [[0, 1]] },
            { "path": "Content", "property": "localScale.y", "keys": [[0, 1]] } ] }
        """;

    /// <summary>
    /// Grows to 1.05 at 0.6 seconds and is back at 1 at 1.2, where the loop starts over.
    /// </summary>
    private const string TileNew = """
        { "name": "CardWidget.New", "length": 1.2, "loop": true,
          "tracks": [
            { "path": "Content", "property": "localScale.x", "keys": [[0, 1], [0.6, 1.05], [1.2, 1]] },
            { "path": "Content", "property": "localScale.y", "keys": [[0, 1], [0.6, 1.05], [1.2, 1]] } ] }
        """;

    /// <summary>
    /// The tile itself stays at full size and only the price pulses; CardWidget shows its price
    /// group in this state alone.
    /// </summary>
    private const string TileUnlocked = """
        { "name": "CardWidget.Unlocked", "length": 1, "loop": true,
          "tracks": [
            { "path": "Content", "property": "localScale.x", "keys": [[0, 1]] },
            { "path": "Content", "property": "localScale.y", "keys": [[0, 1]] },
            { "path": "Content/Price", "property": "localScale.x", "keys": [[0, 1], [0.5, 1.06], [1, 1]] },
            { "path": "Content/Price", "property": "localScale.y", "keys": [[0, 1], [0.5, 1.06], [1, 1]] } ] }
        """;

    /// <summary>
    /// One key per axis holds the tile at 94 percent of its size.
    /// </summary>
    private const string TileLocked = """
        { "name": "CardWidget.Locked", "length": 1, "loop": true,
          "tracks": [
            { "path": "Content", "property": "localScale.x", "keys": [[0, 0.94]] },
            { "path": "Content", "property": "localScale.y", "keys": [[0, 0.94]] } ] }
        """;

    /// <summary>
    /// The second layer's resting clip. Together with the drop clip it moves only the vertical
    /// position, while the first layer only scales, so a tile can breathe and drop at the same
    /// time.
    /// </summary>
    private const string TileRest = """
        { "name": "CardWidget.Rest", "length": 1, "loop": true,
          "tracks": [ { "path": "Content", "property": "localPosition.y", "keys": [[0, 0]] } ] }
        """;

    /// <summary>
    /// Starts at 90, overshoots to -8 at 0.18 seconds and settles at 0, the height the resting clip
    /// holds. The length repeats DropLength and must change with it.
    /// </summary>
    private const string TileDrop = """
        { "name": "CardWidget.Drop", "length": 0.25,
          "tracks": [ { "path": "Content", "property": "localPosition.y", "keys": [[0, 90], [0.18, -8], [0.25, 0]] } ] }
        """;

    /// <summary>
    /// State names must equal CardWidget's state names, spelling included, and the trigger must
    /// equal CardWidget.DropEventName. The drop can start from any state, even from itself, so a
    /// second event during a drop restarts it; at exit time 1, the clip's end, the layer returns to
    /// Rest.
    /// </summary>
    private const string TileControllerJson = """
        { "name": "CardWidget",
          "parameters": [ { "name": "CardWidget.onDrop", "type": "trigger" } ],
          "layers": [
            { "name": "Base Layer", "defaultState": "Possesed",
              "states": [
                { "name": "Possesed", "clip": "CardWidget.Possesed", "loop": true },
                { "name": "New", "clip": "CardWidget.New", "loop": true },
                { "name": "Unlocked", "clip": "CardWidget.Unlocked", "loop": true },
                { "name": "Locked", "clip": "CardWidget.Locked", "loop": true } ] },
            { "name": "Drop", "defaultState": "Rest",
              "states": [
                { "name": "Rest", "clip": "CardWidget.Rest", "loop": true },
                { "name": "Drop", "clip": "CardWidget.Drop", "transitions": [ { "to": "Rest", "hasExitTime": true, "exitTime": 1 } ] } ],
              "anyState": [ { "to": "Drop", "canTransitionToSelf": true, "conditions": [ { "parameter": "CardWidget.onDrop", "mode": "if" } ] } ] } ] }
        """;

    /// <summary>
    /// Null until first asked for, then reused. Tiles share one controller object, so a change made
    /// to it would show on all of them.
    /// </summary>
    private static AnimatorController? page;
    private static AnimatorController? tile;

    /// <summary>The deck page's controller (read once; the page is built once per lobby).</summary>
    public static AnimatorController PageController() =>
        page ??= Read(PageControllerJson, "deck page controller", PageCard, PageEditing, PageValidating);

    /// <summary>The controller every card tile shares.</summary>
    public static AnimatorController TileController() =>
        tile ??= Read(TileControllerJson, "card tile controller", TilePossesed, TileNew, TileUnlocked, TileLocked, TileRest, TileDrop);

    /// <summary>
    /// The source text only labels what is being read; clips are matched by the names inside their
    /// JSON.
    /// </summary>
    private static AnimatorController Read(string controller, string source, params string[] clipsJson)
    {
        // Names are compared exactly, case included, and two clips with the same name make
        // ToDictionary throw.
        var clips = clipsJson.Select(json => AnimationData.ReadClip(json, source + " clip")).ToDictionary(c => c.name, StringComparer.Ordinal);
        // A state that names a clip not passed in gets null from this lookup, so a new clip must
        // also be added to the argument list of its controller method.
        return AnimationData.ReadController(controller, source, name => clips.GetValueOrDefault(name));
    }
}
