/*
 * Assembles the new-card window in code and supplies the animation data it runs on. Build makes
 * the window with the controller from Window(), adds the texts, then fills newWidgets through
 * Template, which gives each card the shared controller from Card(). Both controllers are parsed
 * from the JSON constants at first use and kept in static fields. Two of the card's clips are
 * generated by Steps, which spreads evenly timed events along the movement so that the widget's
 * own methods are called as the clip plays. States, clips and events are tied together by name
 * only, so a rename has to be made on both sides.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Chest;

/// <summary>
/// Builds <see cref="PopupRewardNewCard"/>: a dark screen with the card's name and "New card!", and one card template
/// per rarity whose clips move it in (calling <see cref="NewCardWidget.OnMoving"/>, then
/// <see cref="NewCardWidget.OnCardRevealed"/>) and back on "moveback".
/// </summary>
public static class PopupRewardNewCardLayout
{
    /// <summary>
    /// Sets the clip length and the event times, while the scale keys in Moving() repeat 0.6 as a
    /// literal. Change the two together, or the scaling and the events drift apart.
    /// </summary>
    public const float MoveLength = 0.6f;
    /// <summary>
    /// The last scale keys in Back() hold the same 0.35, so the two must change together.
    /// </summary>
    public const float BackLength = 0.35f;

    /// <summary>
    /// Opening, Opened and Revelead share one looping clip that holds alpha at 1, so the window
    /// looks the same in all three. Only Closing changes it.
    /// </summary>
    private const string WindowJson = """
        { "name": "PopupRewardNewCard",
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
            "states": [
              { "name": "Closed" },
              { "name": "Opening", "clip": "NewCard.Fade", "loop": true },
              { "name": "Opened", "clip": "NewCard.Fade", "loop": true },
              { "name": "Revelead", "clip": "NewCard.Fade", "loop": true },
              { "name": "Closing", "clip": "NewCard.Closing" } ] } ] }
        """;

    private const string Fade = """
        { "name": "NewCard.Fade", "length": 1, "loop": true,
          "tracks": [ { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [1, 1]] } ] }
        """;

    /// <summary>
    /// Alpha stays at 1 until 0.3 s and falls to 0 in the last 0.1 s, so the window is still solid
    /// for most of its closing.
    /// </summary>
    private const string Closing = """
        { "name": "NewCard.Closing", "length": 0.4,
          "tracks": [ { "path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [0.3, 1], [0.4, 0]] } ] }
        """;

    /// <summary>
    /// A card starts in Moving without being told to, and goes on to Shown when the clip has played
    /// through (exit time 1). The moveback trigger is an any-state transition, so it also works
    /// while the card is still moving in. MovingBack has no way out of its own.
    /// </summary>
    private const string CardJson = """
        { "name": "NewCardWidget",
          "parameters": [ { "name": "moveback", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Moving",
            "states": [
              { "name": "Moving", "clip": "NewCardWidget.Moving", "transitions": [ { "to": "Shown", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Shown", "clip": "NewCardWidget.Shown", "loop": true },
              { "name": "MovingBack", "clip": "NewCardWidget.MovingBack" } ],
            "anyState": [ { "to": "MovingBack", "conditions": [ { "parameter": "moveback", "mode": "if" } ] } ] } ] }
        """;

    /// <summary>
    /// The event sits at time 0, so OnMoved is called on entering the state, with no further delay
    /// after the move.
    /// </summary>
    private const string Shown = """{ "name": "NewCardWidget.Shown", "length": 1, "loop": true, "events": [ { "time": 0, "function": "OnMoved" } ] }""";

    private static AnimatorController? window;
    private static AnimatorController? card;

    // The face keeps the card renderer's 300 × 480 shape inside a thin rarity rim.
    public static readonly Vector2 CardSize = new(340f, 530f);

    /// <summary>
    /// The scene argument is not used; the window comes from WindowRoot.Create.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<PopupRewardNewCard>(Window());
        var root = view.transform;
        Panel(root, "Shade", new Color(0.04f, 0.05f, 0.09f, 0.9f), 0f, 0f, 1f, 1f);
        Label(root, "Heading", Gui("reward_new_card"), 72, new Color(1f, 0.85f, 0.3f, 1f), 0.05f, 0.78f, 0.95f, 0.86f);
        view.cardName = Label(root, "CardName", string.Empty, 60, Color.white, 0.05f, 0.22f, 0.95f, 0.3f);
        var parent = WindowRoot.Child(root, "CardParent");
        // Both corners are the same point, so the parent adds no extent of its own and the cards
        // take their size from CardSize.
        WindowRoot.Place(parent, 0.5f, 0.52f, 0.5f, 0.52f);
        view.widgetParent = parent;
        // The position in the array is the rarity, 0 to 4, so the order must be kept.
        view.newWidgets = [.. Enumerable.Range(0, 5).Select(r => Template(parent, r))];
    }

    private static GameObject Template(Transform parent, int rarity)
    {
        var rect = WindowRoot.Child(parent, "NewCard" + rarity.ToString(CultureInfo.InvariantCulture));
        rect.sizeDelta = CardSize;
        rect.gameObject.AddComponent<Animator>().runtimeAnimatorController = Card();
        var widget = rect.gameObject.AddComponent<NewCardWidget>();
        widget.frame = Panel(rect, "Frame", ChestCardWidget.FrameColor(rarity), 0f, 0f, 1f, 1f);
        // The insets leave 340 × 0.92 = 312.8 by 530 × 0.94 = 498.2, a ratio of about 0.628
        // against the card's 300 / 480 = 0.625. Keeping the aspect therefore leaves almost no gap
        // inside the rim.
        widget.picture = Panel(rect, "Picture", Color.white, 0.04f, 0.03f, 0.96f, 0.97f);
        widget.picture.preserveAspect = true;
        // Until a picture is set, an enabled image would show as a plain white panel.
        widget.picture.enabled = false;
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    private static AnimatorController Window()
    {
        if (window is not null)
        {
            return window;
        }
        // Clips are keyed by the name inside their JSON, which is what the controller's "clip"
        // entries refer to. A name that matches no clip makes the lookup return null.
        var clips = new[] { Fade, Closing }.Select(j => AnimationData.ReadClip(j, "new card window clip")).ToDictionary(c => c.name, StringComparer.Ordinal);
        return window = AnimationData.ReadController(WindowJson, "new card window controller", n => clips.GetValueOrDefault(n));
    }

    private static AnimatorController Card()
    {
        if (card is not null)
        {
            return card;
        }
        var clips = new[] { Moving(), Back(), Shown }.Select(j => AnimationData.ReadClip(j, "new card clip")).ToDictionary(c => c.name, StringComparer.Ordinal);
        return card = AnimationData.ReadController(CardJson, "new card controller", n => clips.GetValueOrDefault(n));
    }

    private static string Moving() => Steps("NewCardWidget.Moving", MoveLength, "OnMoving", "OnCardRevealed",
        """{ "path": "", "property": "localScale.x", "keys": [[0, 0.3], [0.6, 1]] }, { "path": "", "property": "localScale.y", "keys": [[0, 0.3], [0.6, 1]] }""");

    private static string Back() => Steps("NewCardWidget.MovingBack", BackLength, "OnMovingBack", null,
        """{ "path": "", "property": "localScale.x", "keys": [[0, 1], [0.35, 0.3]] }, { "path": "", "property": "localScale.y", "keys": [[0, 1], [0.35, 0.3]] }""");

    /// <summary>
    /// Writes a clip with 31 evenly spaced calls of step and, if last is given, one final call. For
    /// Moving (0.6 s) the steps run from 0 to 0.57 s, 0.019 s apart, and last follows at 0.576 s.
    /// All the events thus fall before the clip's end, where the state may already be left, and
    /// last comes after the final step.
    /// </summary>
    private static string Steps(string name, float length, string step, string? last, string tracks)
    {
        var b = new StringBuilder();
        // The invariant culture keeps the decimal point a point; a comma from the user's locale
        // would break the JSON.
        b.Append(CultureInfo.InvariantCulture, $$"""{ "name": "{{name}}", "length": {{length:0.###}}, "tracks": [ {{tracks}} ], "events": [""");
        const int steps = 30;
        for (var i = 0; i <= steps; i++)
        {
            b.Append(CultureInfo.InvariantCulture, $$"""{ "time": {{length * i / steps * 0.95f:0.####}}, "function": "{{step}}" }""");
            // The final step gets a comma only if another event follows, since a trailing comma
            // would make the array invalid.
            b.Append(i < steps || last is not null ? ", " : string.Empty);
        }
        if (last is not null)
        {
            b.Append(CultureInfo.InvariantCulture, $$"""{ "time": {{length * 0.96f:0.####}}, "function": "{{last}}" }""");
        }
        b.Append(" ] }");
        return b.ToString();
    }
}
