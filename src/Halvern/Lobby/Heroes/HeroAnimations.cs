/*
 * Generates the hero tile's clips and controller as JSON text from one table of states, then has
 * AnimationData read them. Controller builds a clip per row through Clip, indexes the clips by
 * name and lets the controller's states look them up there. The result is kept in a static field,
 * so later calls return the same instance.
 */
using Engine.Animation;

namespace Halvern.UI.Lobby;

/// <summary>
/// The hero tile's animator controller, read from JSON: one state per <see cref="HeroWidget.EHeroState"/>. A locked
/// hero shows its league, an offered one its price, the deck's hero its frame; a hero out of reach is greyed.
/// </summary>
public static class HeroAnimations
{
    /// <summary>
    /// State names come from the enum members, so a renamed member carries through to state and
    /// clip; Grey is the value for the picture's red, green and blue.
    /// </summary>
    private static readonly (string State, bool League, bool Price, bool Selected, float Grey)[] States =
    [
        (nameof(HeroWidget.EHeroState.available), false, false, false, 1f),
        (nameof(HeroWidget.EHeroState.locked), true, false, false, 0.45f),
        (nameof(HeroWidget.EHeroState.offer), false, true, false, 1f),
        (nameof(HeroWidget.EHeroState.soon), false, false, false, 0.45f),
        (nameof(HeroWidget.EHeroState.selected), false, false, true, 1f),
    ];

    private static AnimatorController? shared;

    /// <summary>The controller every hero tile shares (read once).</summary>
    public static AnimatorController Controller()
    {
        if (shared is not null)
        {
            return shared;
        }
        var clips = States.Select(s => AnimationData.ReadClip(Clip(s.State, s.League, s.Price, s.Selected, s.Grey), "hero tile clip"))
            .ToDictionary(c => c.name, StringComparer.Ordinal);
        // The clip name must match the one written in Clip exactly, since the lookup is ordinal.
        var states = string.Join(", ", States.Select(s => $$"""{ "name": "{{s.State}}", "clip": "HeroWidget.{{s.State}}", "loop": true }"""));
        var json = $$"""{ "name": "HeroWidget", "layers": [ { "name": "Base Layer", "defaultState": "available", "states": [ {{states}} ] } ] }""";
        return shared = AnimationData.ReadController(json, "hero tile controller", name => clips.GetValueOrDefault(name));
    }

    private static string Clip(string state, bool league, bool price, bool selected, float grey)
    {
        // The invariant culture keeps the decimal point: 0.45 written as "0,45" would turn one key
        // value into two array elements.
        var g = grey.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        // The pulse ends at 1.2, the clip's length, on its starting alpha of 0.6, so the loop
        // shows no jump.
        var pulse = selected ? """[[0, 0.6], [0.6, 1], [1.2, 0.6]]""" : "[[0, 0]]";
        // Each clip writes the same tracks, even for parts it turns off, so a tile going from
        // locked to available hides its league and returns from 0.45 to full colour.
        return $$"""
            { "name": "HeroWidget.{{state}}", "length": 1.2, "loop": true,
              "tracks": [
                { "path": "League", "property": "isActive", "keys": [[0, {{(league ? 1 : 0)}}]] },
                { "path": "Price", "property": "isActive", "keys": [[0, {{(price ? 1 : 0)}}]] },
                { "path": "Selected", "property": "isActive", "keys": [[0, {{(selected ? 1 : 0)}}]] },
                { "path": "Selected", "component": "Image", "property": "color.a", "keys": {{pulse}} },
                { "path": "Picture/Hero", "component": "Image", "property": "color.r", "keys": [[0, {{g}}]] },
                { "path": "Picture/Hero", "component": "Image", "property": "color.g", "keys": [[0, {{g}}]] },
                { "path": "Picture/Hero", "component": "Image", "property": "color.b", "keys": [[0, {{g}}]] } ] }
            """;
    }
}
