/*
 * Opens a result window next to a music manager and follows the order in which music is requested.
 * The loader is controlled by the test: a request stays open until Complete is called, so each
 * stage can be checked before the next begins. The sting has to be the only request at first, and
 * the loop is asked for once the sting has loaded.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Halvern.Content;
using Halvern.Tests.Content;
using Halvern.UI.Match;
using Kestrune.Audio;

namespace Halvern.Tests.MatchUi;

/// <summary>The result screen plays the sting of its outcome, then loops the result music after it.</summary>
public sealed class ResultMusicTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ControlledLoader loader = new();

    public ResultMusicTests() => ContentInstancier.loader = loader;

    public void Dispose()
    {
        // The loader hook is static, so it is cleared for the tests that follow.
        ContentInstancier.loader = null;
        host.Dispose();
    }

    /// <summary>
    /// The template's clip name has to match the name of the sound asset beside it. In the raw
    /// string only doubled braces insert a value; the single ones are JSON.
    /// </summary>
    private static object[] Track(string name) =>
    [
        TemplateAsset.Parse(name, System.Text.Encoding.UTF8.GetBytes($$"""{"builder": "musicObject", "clip": "{{name}}.wav", "track": "music"}"""), "test"),
        new SoundAsset(name + ".wav", 8000, 1, new short[8000]),
    ];

    [Theory]
    [InlineData(MatchResultWindow.EMatchResult.fullwin, "resultwin")]
    [InlineData(MatchResultWindow.EMatchResult.win, "resultwin")]
    [InlineData(MatchResultWindow.EMatchResult.lose, "resultlose")]
    [InlineData(MatchResultWindow.EMatchResult.draw, "resultdraw")]
    public void The_outcome_sting_plays_first_and_the_loop_is_queued_after_it(MatchResultWindow.EMatchResult result, string sting)
    {
        var music = new GameObject("music").AddComponent<MusicManager>();
        var window = new GameObject("MatchResultWindow", rectTransform: true).AddComponent<MatchResultWindow>();
        // The outcome is set before Open, which leads to the request for the matching sting.
        window.Result = result;
        host.Step();

        window.Open();
        host.Step();

        Assert.Equal(["audio/objects/music/" + sting], loader.Asked.Select(a => a.Path));
        loader.Last<object[]>("audio/objects/music/" + sting).Complete(Track(sting));
        host.Step(2);
        Assert.True(music.IsPlaying);
        Assert.Equal("audio/objects/music/resultloop", loader.Asked[^1].Path);
        loader.Last<object[]>("audio/objects/music/resultloop").Complete(Track("resultloop"));
        // The loop waits in the queue behind the sting instead of cutting it off.
        Assert.Equal(1, music.MusicQueueLength);
    }
}
