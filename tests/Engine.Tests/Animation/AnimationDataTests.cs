/*
 * Checks that AnimationData turns JSON text into clips and controllers, and that bad text fails
 * with a message saying where. The caller passes the text, a source name used in error messages,
 * and a lookup that turns names in the JSON into clips or sprites. A lookup that returns null
 * makes the read fail with a FormatException. Clips are read first, because the controller's
 * lookup has to hand them over.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationDataTests
{
    private const string Clip = """
        { "name": "open", "length": 0.5, "loop": false,
          "tracks": [ { "path": "", "property": "localScale.x", "keys": [[0, 0], [0.5, 1]] } ],
          "events": [ { "time": 0.5, "function": "Opened" } ] }
        """;

    /// <summary>
    /// Opening refers to Opened before that state is declared, so transition targets have to be
    /// resolved after the layer's states are known. The default state is the second one listed,
    /// which shows that defaultState is followed and not the list order.
    /// </summary>
    private const string Controller = """
        { "name": "window",
          "parameters": [ { "name": "Open", "type": "trigger" }, { "name": "Level", "type": "int", "default": 2 } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
              "states": [
                { "name": "Opening", "clip": "open", "transitions": [ { "to": "Opened", "hasExitTime": true, "exitTime": 1 } ] },
                { "name": "Closed", "transitions": [ { "to": "Opening", "conditions": [ { "parameter": "Open", "mode": "if" } ] } ] },
                { "name": "Opened", "loop": true } ],
              "anyState": [ { "to": "Closed", "conditions": [ { "parameter": "Level", "mode": "less", "threshold": 1 } ] } ] } ] }
        """;

    [Fact]
    public void Reads_a_controller_with_its_clips()
    {
        var clip = AnimationData.ReadClip(Clip, "open.json");
        var c = AnimationData.ReadController(Controller, "window.json", n => n == "open" ? clip : null);
        var layer = Assert.Single(c.layers);
        Assert.Equal("Closed", layer.defaultState!.name);
        // The JSON gives this state no length of its own; the 0.5 comes from the clip the lookup
        // returned.
        Assert.Equal(0.5f, layer.FindState("Opening")!.length);
        Assert.Equal(NameHash.Of("Base Layer.Opened"), layer.FindState("Opened")!.fullPathHash);
        Assert.Equal(2, c.parameters[1].defaultInt);
        Assert.Single(layer.anyStateTransitions);
        Assert.Single(clip.events);
    }

    /// <summary>
    /// Each row has one fault and expects its JSON path, with indexes counted from 0. The last row
    /// is cut off and cannot be parsed, so it expects the parser's line in place of a path.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\", \"clip\": \"none\" } ] } ] }", "$.layers[0].states[0].clip", "no clip named 'none'")]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\" } ] } ] } ] }", "$.layers[0].states[0].transitions[0].to", "no state 'B'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"p\", \"type\": \"colour\" } ], \"layers\": [] }", "$.parameters[0].type", "unknown parameter type")]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\", \"speed\": \"fast\" } ] } ] }", "$.layers[0].states[0].speed", "expected a number")]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }", "$.layers[0].states[1]", "already has a state 'A'")]
    [InlineData("{ \"layers\": [ ", "window.json: not valid JSON", "line 1")]
    public void Faults_name_the_source_and_the_place(string json, string place, string message)
    {
        // The lookup finds no clip at all, which is what makes the 'none' row fail; the other rows
        // name no clip.
        var e = Assert.Throws<FormatException>(() => AnimationData.ReadController(json, "window.json", _ => null));
        Assert.StartsWith("window.json: ", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Sprite_tracks_name_their_sprites()
    {
        var texture = new Engine.Rendering.Texture(2, 2, "atlas");
        var frames = new Dictionary<string, object> { ["walk_0"] = Engine.Rendering.Sprite.Create(texture), ["walk_1"] = Engine.Rendering.Sprite.Create(texture) };
        const string json = """{ "name": "walk", "objectTracks": [ { "component": "SpriteRenderer", "property": "m_Sprite", "keys": [[0, "walk_0"], [0.1, "walk_1"]] } ] }""";
        var clip = AnimationData.ReadClip(json, "walk.json", n => frames.GetValueOrDefault(n));
        var track = Assert.Single(clip.tracks);
        // The JSON property m_Sprite is stored on the track as sprite.
        Assert.Equal("sprite", track.property);
        Assert.Same(frames["walk_1"], track.objectKeys![1].value);
        // Replace touches just the second key, so the path must end in keys[1] and the message
        // must carry the name that was not found.
        var e = Assert.Throws<FormatException>(() => AnimationData.ReadClip(json.Replace("walk_1", "run_9"), "walk.json", n => frames.GetValueOrDefault(n)));
        Assert.Contains("$.objectTracks[0].keys[1]", e.Message);
        Assert.Contains("run_9", e.Message);
    }
}
