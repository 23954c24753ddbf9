using Halvern.Windows;

namespace Halvern.Tests.Windows;

/// <summary>The profile service's address rule, the request's query, the profile document and the deck-copy request.</summary>
public sealed class PlayerProfileServiceTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8091/game-login", "", "http://127.0.0.1:8914/getplayerprofile")]
    [InlineData("https://login.example.test:443/game-login/", "", "https://login.example.test:8914/getplayerprofile")]
    [InlineData("https://login.example.test/game-login", "", "https://login.example.test/game-profiles/getplayerprofile")]
    [InlineData("http://localhost/a/b", "", "http://localhost/game-profiles/getplayerprofile")]
    [InlineData("http://127.0.0.1:8091/game-login", "41733", "http://127.0.0.1:41733/getplayerprofile")]
    [InlineData("https://login.example.test/game-login", "41733", "https://login.example.test/game-profiles/getplayerprofile")]
    [InlineData("http://127.0.0.1:8091/game-login", "0", "http://127.0.0.1:8914/getplayerprofile")]
    [InlineData("http://127.0.0.1:8091/game-login", "65536", "http://127.0.0.1:8914/getplayerprofile")]
    [InlineData("http://127.0.0.1:8091/game-login", " 41733", "http://127.0.0.1:8914/getplayerprofile")]
    [InlineData("http://127.0.0.1:8091/game-login", "41733/x", "http://127.0.0.1:8914/getplayerprofile")]
    public void The_service_address_takes_the_login_host_with_its_own_port_or_path(string login, string portSetting, string expected) =>
        Assert.Equal(expected, PlayerProfileService.GetServiceURL(login, PlayerProfileService.PortOf(portSetting)));

    [Theory]
    [InlineData("https://hostonly")]
    [InlineData("")]
    public void A_login_address_without_port_or_path_fails_naming_it(string login)
    {
        var e = Assert.Throws<InvalidOperationException>(() => PlayerProfileService.GetServiceURL(login));
        Assert.Equal("No valid login url: " + login, e.Message);
    }

    [Fact]
    public void The_request_carries_the_encoded_name_and_version()
    {
        var url = PlayerProfileService.RequestUrl("http://h:8914/getplayerprofile", "Ann & Bo?", "1.2 beta");
        Assert.Equal("http://h:8914/getplayerprofile?name=Ann%20%26%20Bo%3F&version=1.2%20beta", url);
    }

    [Fact]
    public void The_copy_request_is_compact_json_with_its_fields_in_order()
    {
        var deck = new PlayerProfilePresenter.DataSetDeck
        {
            deckSlot = 1,
            cards = [new() { cardSlot = 12, deckIndex = 0 }, new() { cardSlot = 3, deckIndex = 1 }],
        };
        Assert.Equal("{\"deckSlot\":1,\"cards\":[{\"cardSlot\":12,\"deckIndex\":0},{\"cardSlot\":3,\"deckIndex\":1}]}", PlayerProfileService.CopyRequest(deck));
    }

    [Theory]
    [InlineData(new[] { 4, 9, 9 }, 2UL)]
    [InlineData(new[] { 0, 0, 0 }, 0UL)]
    [InlineData(new int[0], 0UL)]
    public void The_favourite_is_the_first_most_used(int[] amounts, ulong expected)
    {
        var uses = amounts.Select((a, i) => new PlayerProfilData.CardStat { entity = (ulong)i + 1, amount = a }).ToList();
        Assert.Equal(expected, PlayerProfilData.Favourite(uses));
    }

    [Theory]
    [InlineData(5999, false)]
    [InlineData(6000, true)]
    public void The_season_group_shows_from_six_thousand_medals(int max, bool shown)
    {
        var data = PlayerProfilData.TryParse("{\"player\":{},\"stats\":{\"medal_count_max\":" + max + "}}", out _)!;
        Assert.Equal(shown, data.HasPlayedSeason);
    }

    [Fact]
    public void A_profile_document_reads_its_fields_and_ignores_unknown_ones()
    {
        var data = PlayerProfilData.TryParse(
            "{\"player\":{\"name\":\"Ann\",\"level\":4,\"medals\":1200,\"cards\":[{\"entity\":901,\"level\":2},{\"entity\":701,\"level\":1}],\"extra\":1}," +
            "\"stats\":{\"match_won\":10,\"match_won_3star\":7,\"cards\":[{\"entity\":701,\"amount\":3}]}}", out var error);
        Assert.Equal(string.Empty, error);
        Assert.NotNull(data);
        Assert.Equal(("Ann", 4, 1200, 7), (data.player.name, data.player.level, data.player.medals, data.stats.match_won_3star));
        Assert.Equal([901UL, 701UL], data.player.cards.Select(c => c.entity));
        Assert.Empty(data.stats.heroes);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"player\":{}}")]
    [InlineData("{\"player\":{\"level\":\"x\"},\"stats\":{}}")]
    [InlineData("{\"player\":{\"cards\":[{\"entity\":-1}]},\"stats\":{}}")]
    [InlineData("")]
    public void Anything_but_a_profile_document_is_refused_with_a_reason(string text)
    {
        Assert.Null(PlayerProfilData.TryParse(text, out var error));
        Assert.StartsWith("the profile answer", error, StringComparison.Ordinal);
    }
}
