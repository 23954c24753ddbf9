/*
 * Checks how PlayerDocument reads, writes, fills and saves a player's JSON tree through
 * slash-separated paths. Each case parses its own copy of one small start document, so a write in
 * one case cannot reach another. Writes are judged three ways: by the returned flags, by reading a
 * path back, and by the change events raised.
 */
using Halvern.Offline.Document;

namespace Halvern.Offline.Tests;

public class PlayerDocumentTests
{
    /// <summary>
    /// The card carries an id and the achievement a name, so both can be found by key; the two
    /// offers have neither and are reached by index alone.
    /// </summary>
    private const string Start =
        "{\"game\":{\"player\":{\"cards\":[{\"id\":701,\"level\":1}],\"achievements\":[{\"name\":\"FtueLobbyIntro\",\"progress\":1}],\"offers\":[{\"entries\":[]},{\"entries\":[]}]}}}";

    private static PlayerDocument Document() => PlayerDocument.Parse(Start, "test");

    /// <summary>
    /// A dash makes the next segment a key to match inside the array, so cards/-/701 finds the card
    /// whose id is 701. A plain number is a zero-based index: with two offers, offers/1 is the last
    /// and offers/2 gives null.
    /// </summary>
    [Theory]
    [InlineData("/game/player/cards/0/level", "1")]
    [InlineData("/game/player/cards/-/701", "{\"id\":701,\"level\":1}")]
    [InlineData("/game/player/achievements/-/FtueLobbyIntro/progress", "1")]
    [InlineData("/game/player/offers/1", "{\"entries\":[]}")]
    [InlineData("/game/player/offers/2", null)]
    [InlineData("/game/player/cards/-/702", null)]
    [InlineData("/game/player/cards/x", null)]
    [InlineData("game/player", null)]
    [InlineData("/game//player", null)]
    [InlineData("/game/player/cards/-", null)]
    public void Find_reads_objects_arrays_and_named_elements(string path, string? expected)
    {
        Assert.Equal(expected, Document().Find(path));
    }

    /// <summary>
    /// An index equal to the array's length appends, as cards/1 does after the single card, while
    /// cards/5 would leave a gap and is refused. Missing objects are created along the way, but a
    /// missing array element is not.
    /// </summary>
    [Theory]
    [InlineData("/game/player/cards/1", "{\"id\":702}", true, false, "/game/player/cards/-/702", "{\"id\":702}")]
    [InlineData("/game/player/cards/0/level", "4", true, true, "/game/player/cards/0/level", "4")]
    [InlineData("/game/player/achievements/-/FtueBuyHero", "{\"name\":\"FtueBuyHero\"}", true, false, "/game/player/achievements/1/name", "\"FtueBuyHero\"")]
    [InlineData("/game/player/new/deep/value", "true", true, false, "/game/player/new/deep/value", "true")]
    [InlineData("/game/player/cards/5", "{}", false, false, "/game/player/cards/5", null)]
    [InlineData("/game/player/cards/-/702/level", "2", false, false, "/game/player/cards/-/702", null)]
    [InlineData("/game/player/season", "{broken", false, false, "/game/player/season", null)]
    [InlineData("/", "{}", false, false, "/game/player/offers/0", "{\"entries\":[]}")]
    public void Set_creates_replaces_or_refuses(string path, string json, bool ok, bool existed, string readBack, string? expected)
    {
        var document = Document();
        var changes = new List<string>();
        document.Changed += (p, v) => changes.Add(p + "=" + v);

        Assert.Equal(ok, document.Set(path, json, out var alreadyExists, out var problem));

        Assert.Equal(existed, alreadyExists);
        Assert.Equal(expected, document.Find(readBack));
        // A successful write raises one event with the path and JSON exactly as passed in; a
        // refused one raises none.
        Assert.Equal(ok ? new[] { path + "=" + json } : Array.Empty<string>(), changes);
        Assert.Equal(ok, problem is null);
    }

    [Fact]
    public void Defaults_fill_only_what_is_missing()
    {
        var document = Document();

        document.EnsureDefaults(1234);

        Assert.Equal("[{\"id\":701,\"level\":1}]", document.Find("/game/player/cards"));
        Assert.Equal("[]", document.Find("/game/player/mails"));
        Assert.Equal("1234", document.Find("/game/player/seasonEnd"));
        Assert.True(document.IsDirty);
        // Serialize also clears the dirty flag, so the flag has to be checked before this call.
        var saved = document.Serialize();
        Assert.False(document.IsDirty);
        Assert.Equal(saved, PlayerDocument.Parse(saved, "again").Serialize());
    }

    [Theory]
    [InlineData("[1,2]", "must be a JSON object")]
    [InlineData("{\"a\":", "not valid JSON")]
    public void A_broken_save_is_refused_with_its_source(string text, string message)
    {
        var failure = Assert.Throws<FormatException>(() => PlayerDocument.Parse(text, "player.json"));

        Assert.StartsWith("player.json: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }
}
