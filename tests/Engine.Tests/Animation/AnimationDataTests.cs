using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationDataTests
{
    private const string Clip = """
        { "name": "open", "length": 0.5, "loop": false,
          "tracks": [ { "path": "", "property": "localScale.x", "keys": [[0, 0], [0.5, 1]] } ],
          "events": [ { "time": 0.5, "function": "Opened" } ] }
        """;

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
        Assert.Equal(0.5f, layer.FindState("Opening")!.length);
        Assert.Equal(NameHash.Of("Base Layer.Opened"), layer.FindState("Opened")!.fullPathHash);
        Assert.Equal(2, c.parameters[1].defaultInt);
        Assert.Single(layer.anyStateTransitions);
        Assert.Single(clip.events);
    }

    [Theory]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\", \"clip\": \"none\" } ] } ] }", "$.layers[0].states[0].clip", "no clip named 'none'")]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\" } ] } ] } ] }", "$.layers[0].states[0].transitions[0].to", "no state 'B'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"p\", \"type\": \"colour\" } ], \"layers\": [] }", "$.parameters[0].type", "unknown parameter type")]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\", \"speed\": \"fast\" } ] } ] }", "$.layers[0].states[0].speed", "expected a number")]
    [InlineData("{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }", "$.layers[0].states[1]", "already has a state 'A'")]
    [InlineData("{ \"layers\": [ ", "window.json: not valid JSON", "line 1")]
    public void Faults_name_the_source_and_the_place(string json, string place, string message)
    {
        var e = Assert.Throws<FormatException>(() => AnimationData.ReadController(json, "window.json", _ => null));
        Assert.StartsWith("window.json: ", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(message, e.Message);
    }
}
