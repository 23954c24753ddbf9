using Engine.Net;
using Engine.Rendering;
using Engine.Storage;
using global::LoginServer;
using Halvern.Content;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Tests.Client;
using Halvern.Tests.Content;
using Halvern.Tests.Data;
using Halvern.Tests.LoginServer;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Windows;

/// <summary>
/// The profile presenter over its popup: another player's profile fetched from the real profile route (the address
/// as built taken to the server on a free port), the local player's from the library, the failures that close the
/// popup, the fill rules, and the deck copy through the deck chooser, with taps at the real controls.
/// </summary>
public sealed class PlayerProfilePresenterTests : IDisposable
{
    private const string LoginUrl = "http://127.0.0.1:8091/game-login/";

    private readonly BridgeFixture bridge = new();
    private readonly StaticDataScope data = StaticDataScope.WithRepositoryData();
    private readonly PopupWorld world;
    private readonly ControlledLoader loader = new();
    private readonly string serverFolder = Path.Combine(Path.GetTempPath(), "halvern-profile-route-" + Guid.NewGuid().ToString("N"));
    private readonly LoginServerHost server;
    private readonly Redirect redirect;
    private readonly HttpService http;
    private readonly FakePlayer player = new("Local Hero");
    private readonly FakeCollection collection = new();
    private readonly AssetMap leagues = new();
    private readonly AssetMap heroes = new();

    public PlayerProfilePresenterTests()
    {
        world = new PopupWorld();
        Registry.InitFromFile(2);
        DllUtil.DllStart();
        ContentInstancier.loader = loader;
        server = LoginServerHost.Start(new LoginServerOptions { DataFolder = serverFolder, PlayerProfiles = new ProfileServiceTests.Profiles(ProfileServiceTests.Bots) });
        redirect = new Redirect(new Uri(server.BaseAddress));
        http = new HttpService(redirect);
        PlayerProfilePresenter.Http = http;
        SettingsManager.SetValue("gameclient", "loginurl", LoginUrl);
        leagues.items = Registry.Leagues.Select(id => Registry.GetEntityComponent<GMatchLeague>(id)!.sceneAssetId)
            .SelectMany(asset => new[] { asset, asset + "_division" })
            .Select(id => new AssetMap.ItemConfig { id = id, picture = Picture(id) }).ToArray();
        heroes.items = Registry.Cards.Select(id => Registry.GetEntityComponent<GItem>(id)?.assetId).OfType<string>()
            .Select(id => new AssetMap.ItemConfig { id = id, picture = Picture(id) }).ToArray();
    }

    public void Dispose()
    {
        PlayerProfilePresenter.Http = null;
        PlayerPrefs.DeleteKey(ServiceInitialisation.LoginUrlKey);
        ContentInstancier.loader = null;
        http.Dispose();
        server.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(serverFolder, recursive: true);
        world.Dispose();
        data.Dispose();
        bridge.Dispose();
    }

    [Fact]
    public void Another_players_profile_comes_from_the_service_at_the_address_as_built_and_fills_the_popup()
    {
        var bot = ProfileServiceTests.Bots.Names[5];
        var expected = PlayerProfilData.TryParse(ProfileServiceTests.Bots.Find(bot), out _)!;

        using var presenter = Present(bot);
        Answered(presenter);
        world.Driver.Until("the profile shown", () => presenter.Profile is not null, 300);

        var sent = Assert.Single(redirect.Sent);
        Assert.Equal("http://127.0.0.1:8914/getplayerprofile?name=" + Uri.EscapeDataString(bot) + "&version=" + Uri.EscapeDataString(DllUtil.GetVersion()), sent.Url);
        Assert.NotEmpty(DllUtil.GetVersion());
        Assert.Equal("no-cache", sent.CacheControl);
        var view = presenter.View!;
        Assert.Equal(bot, view.playerName!.text);
        Assert.Equal((expected.player.level + 1).ToString("N0"), view.playerLevel!.text);
        Assert.Equal(expected.player.medals.ToString("N0"), view.medals!.text);
        Assert.Equal(expected.stats.match_won_3star.ToString("N0"), view.heroKills!.text);
        Assert.Equal(1f, view.content!.alpha);
        Assert.False(view.loading!.activeSelf);
        Assert.Same(LeagueMapPicture(expected.player.medals, string.Empty), view.currentRank!.sprite);
        Assert.Same(HeroPicture(expected.player.cards[0].entity), view.deckHero!.sprite);
        // Nine entries: the hero has no tile, the eight cards fill every tile.
        Assert.All(view.cards, tile => Assert.True(tile.gameObject.activeSelf));
        Assert.Equal("Lv. " + (expected.player.cards[1].level + 1), view.cards[0].level!.text);
    }

    [Theory]
    [InlineData("Nobody Here")]                         // 404
    [InlineData(ProfileServiceTests.Profiles.Garbage)]  // 200, not a profile
    public void An_answer_that_is_not_a_profile_closes_the_popup_and_shows_nothing(string name)
    {
        using var presenter = Present(name);
        Answered(presenter);
        world.Driver.Until("the popup closed", () => !presenter.IsPresenting && presenter.View!.IsClosed, 300);

        Assert.Null(presenter.Profile);
        Assert.Equal(string.Empty, presenter.View!.playerName!.text);
        Assert.Single(redirect.Sent);
    }

    [Fact]
    public void The_local_players_profile_comes_from_the_library_without_a_request_and_the_popup_waits_for_it()
    {
        using var presenter = Present(player.Name, open: false);
        world.Driver.Until("opened", () => presenter.View is { IsOpened: true }, 120);
        world.Host.Step(5);
        Assert.True(presenter.View!.loading!.activeSelf);
        Assert.Equal(0f, presenter.View.content!.alpha);

        player.Answer(Document(medalsMax: 6000, cards: [(701, 2), (702, 0)]));
        world.Driver.Until("the profile shown", () => presenter.Profile is not null, 10);

        Assert.Empty(redirect.Sent);
        Assert.Equal("Local Hero", presenter.View.playerName!.text);
        Assert.True(presenter.View.seasonGroup!.activeSelf);
    }

    [Theory]
    [InlineData(5999, false)]
    [InlineData(6000, true)]
    public void The_season_group_shows_from_six_thousand_best_medals(int best, bool shown)
    {
        var view = world.Open<PopupPlayerProfil>();
        PlayerProfilePresenter.Fill(view, Parse(Document(medalsMax: best, medalsLast: 4100)), leagues, heroes, _ => true);

        Assert.Equal(shown, view.seasonGroup!.activeSelf);
        if (shown)
        {
            Assert.Equal("4,100", view.lastSeasonMedals!.text);
            Assert.Same(LeagueMapPicture(4100, "_division"), view.lastSeasonRank!.sprite);
            Assert.Same(LeagueMapPicture(best, "_division"), view.bestSeasonRank!.sprite);
        }
        Assert.Equal(Registry.GetEntityComponent<GMatchLeague>(Registry.GetLeagueForMedals((uint)best))!.sceneAssetId + "_name", view.highestRank!.id);
    }

    public static TheoryData<ulong[], int[], bool> Decks => new()
    {
        // A whole deck fills every tile; three entries fill two; a hero alone or nothing shows no tile and no hero.
        { [791, 701, 702, 703, 704, 705, 706, 707, 708], [0, 1, 2, 3, 4, 5, 6, 7], true },
        { [791, 701, 702], [0, 1], true },
        { [791], [], true },
        { [], [], false },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public void Deck_tiles_follow_the_entries_after_the_hero(ulong[] deck, int[] shownTiles, bool hero)
    {
        var view = world.Open<PopupPlayerProfil>();
        view.Deck = [new(701, 0), new(702, 0), new(703, 0), new(704, 0), new(705, 0), new(706, 0), new(707, 0), new(708, 0), new(709, 0)];

        PlayerProfilePresenter.Fill(view, Parse(Document(cards: deck.Select(id => (id, 0)).ToArray())), leagues, heroes, _ => true);

        Assert.Equal(shownTiles, Enumerable.Range(0, view.cards.Length).Where(i => view.cards[i].gameObject.activeSelf));
        Assert.Equal(hero, view.deckHero!.sprite is not null);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_favourite_hero_shows_its_picture_only_when_it_was_played(int amount, bool shown)
    {
        var view = world.Open<PopupPlayerProfil>();
        var document = Document().Replace("\"heroes\":[]", "\"heroes\":[{\"entity\":791,\"amount\":" + amount + "}]", StringComparison.Ordinal);

        PlayerProfilePresenter.Fill(view, Parse(document), leagues, heroes, _ => true);

        Assert.Equal(shown, view.favoriteHero!.gameObject.activeSelf);
        Assert.Same(shown ? HeroPicture(791) : null, view.favoriteHero.sprite);
    }

    [Fact]
    public void A_deck_with_a_card_the_player_lacks_only_shows_the_missing_cards_message()
    {
        player.Answer(Document(cards: [(791, 0), (701, 0)]));
        using var presenter = Present(player.Name);
        world.Driver.Until("the profile shown", () => presenter.Profile is not null, 60);
        Assert.False(presenter.CanCopy);

        world.Tap(presenter.View!.copyButton!);

        Assert.True(presenter.View.IsMessageShown);
        Assert.Equal("You do not own all cards of this deck.", presenter.View.message!.text);
        Assert.Null(presenter.DeckChooser);
    }

    [Fact]
    public void Copying_into_the_second_deck_sends_the_deck_with_the_players_slots_and_says_deck_two()
    {
        Assert.True(LoginManager.EnterLoginScreen() && LoginManager.UserIdLogin("profile-copy"));
        var state = bridge.Library.Player!;
        foreach (var (card, slot) in state.Cards.Select((c, i) => (c, i)))
        {
            collection.Cards[card.Entity] = new MetaCardsData.Card { staticId = card.Entity, slot = (uint)slot };
        }
        // The shown deck: the new player's own, the hero first and its cards in reverse.
        var deck = state.Decks[0].Slots.Take(1).Concat(state.Decks[0].Slots.Skip(1).Reverse()).ToArray();
        player.Answer(Document(cards: deck.Select(s => (state.Cards[(int)s].Entity, 0)).ToArray()));
        using var presenter = Present(player.Name);
        world.Driver.Until("the profile shown", () => presenter.Profile is not null, 60);
        Assert.True(presenter.CanCopy);

        world.Tap(presenter.View!.copyButton!);
        var chooser = presenter.DeckChooser!;
        world.Driver.Until("the deck chooser open", () => chooser.View is { IsOpened: true }, 120);
        world.Host.Step(2);
        world.Tap(chooser.View!.GetComponentsInChildren<Engine.UI.Button>(true).First(b => b.name == "Deck2"));
        world.Driver.Until("the copy message", () => presenter.View.IsMessageShown, 60);

        var request = bridge.Library.Requests.Received.Last(r => r.Name == "AddCardsToDeck");
        Assert.Equal(PlayerProfileService.CopyRequest(new PlayerProfilePresenter.DataSetDeck
        {
            deckSlot = 1,
            cards = deck.Select((cardSlot, i) => new PlayerProfilePresenter.DataSetDeck.DataCard { cardSlot = cardSlot, deckIndex = (uint)i }).ToArray(),
        }), request.Json);
        Assert.Equal(deck, bridge.Library.Player!.Decks[1].Slots);
        Assert.Equal("Deck copied into deck 2.", presenter.View.message!.text);
    }

    private PlayerProfilePresenter Present(string name, bool open = true)
    {
        var presenter = new PlayerProfilePresenter(world.Manager, player, collection, name);
        loader.Last<object>("ui/assetmaps/leagues").Complete(leagues);
        loader.Last<object>("ui/assetmaps/heroes").Complete(heroes);
        presenter.Present();
        if (open)
        {
            world.Driver.Until("opened", () => presenter.View is { IsOpened: true } || !presenter.IsPresenting, 120);
            world.Host.Step(2);
        }
        return presenter;
    }

    /// <summary>Waits for the service's answer: frames here take no time, an exchange over a socket does.</summary>
    private static void Answered(PlayerProfilePresenter presenter) =>
        Assert.True(presenter.Request!.Completion.Wait(TimeSpan.FromSeconds(30)), "the profile service did not answer");

    private static PlayerProfilData Parse(string text) => PlayerProfilData.TryParse(text, out var problem) ?? throw new InvalidOperationException(problem);

    private static string Document(int medalsMax = 0, int medalsLast = 0, (ulong Id, int Level)[]? cards = null)
    {
        var deck = string.Join(",", (cards ?? [(791, 0), (701, 0)]).Select(c => $$"""{"entity":{{c.Id}},"level":{{c.Level}}}"""));
        return $$$"""{"player":{"name":"Local Hero","level":3,"medals":1200,"maxleagueid":0,"cards":[{{{deck}}}]},"stats":{"match_won":10,"match_won_3star":7,"match_won_row_max":4,"medal_count_last":{{{medalsLast}}},"medal_count_max":{{{medalsMax}}},"cards":[],"heroes":[]}}""";
    }

    private Sprite? LeagueMapPicture(int medals, string suffix) =>
        leagues.GetItemConfig(Registry.GetEntityComponent<GMatchLeague>(Registry.GetLeagueForMedals((uint)medals))!.sceneAssetId + suffix)?.picture;

    private Sprite? HeroPicture(ulong id) => heroes.GetItemConfig(Registry.GetEntityComponent<GItem>(id)!.assetId)?.picture;

    private static Sprite Picture(string name) => Sprite.Create(Texture.FromPixels(1, 1, [new Engine.Mathematics.Color32(1, 2, 3, 255)], name));

    /// <summary>Takes every request to the server on its free port, keeping the address and the cache header as built.</summary>
    private sealed class Redirect(Uri target) : DelegatingHandler(new SocketsHttpHandler())
    {
        public List<(string Url, string? CacheControl)> Sent { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, System.Threading.CancellationToken cancellationToken)
        {
            var built = request.RequestUri!;
            lock (Sent)
            {
                Sent.Add((built.OriginalString, request.Headers.TryGetValues("Cache-Control", out var values) ? string.Join(",", values) : null));
            }
            var path = built.AbsolutePath == "/getplayerprofile" ? ProfileRoutes.Path : built.AbsolutePath;
            request.RequestUri = new Uri(target, path + built.Query);
            return base.SendAsync(request, cancellationToken);
        }
    }

    private sealed class FakePlayer(string name) : IPlayerManager
    {
        private Action<string>? pending;
        private string? answer;

        public string Name { get; } = name;

        /// <summary>Answers the profile request: at once when asked already, else as soon as it is asked.</summary>
        public void Answer(string text)
        {
            if (pending is { } callback)
            {
                pending = null;
                callback(text);
                return;
            }
            answer = text;
        }

        public void GetPlayerProfil(Action<string> callback)
        {
            if (answer is { } text)
            {
                callback(text);
                return;
            }
            pending = callback;
        }

        public string? GetPlayerName() => Name;

        public void ListenPlayerChanges(Action callback) { }

        public void StopListeningPlayer(Action callback) { }

        public MetaPlayerData? GetPlayerData() => null;

        public int GetPlayerSeason() => 0;

        public void SetPlayerName(string name, Action<string> onResult) => onResult(string.Empty);

        public ulong GetSeasonEnd() => 0;
    }

    private sealed class FakeCollection : ICardManager
    {
        public Dictionary<ulong, MetaCardsData.Card> Cards { get; } = new();

        public MetaCardsData.Card? GetCardData(ulong id) => Cards.GetValueOrDefault(id);

        public bool IsCardInActiveDeck(ulong id) => false;

        public bool UpgradeCard(ulong id) => false;

        public MetaCardsData? GetCardsData() => null;

        public MetaDecksData? GetDeckData() => null;

        public MetaCardsData.Card[]? GetActiveDeck() => null;

        public void MarkCardAsOld(ulong cardId) { }

        public void ListenCardChanges(Action<string, string> callback) { }

        public void StopListeningCard(Action<string, string> callback) { }

        public void StopListeningDeck(Action callback) { }

        public void ListenDeckChanges(Action callback) { }

        public bool AddCardToDeck(uint cardSlot, uint deckSlot, uint deckIndex) => false;

        public bool SetActiveDeck(uint deckIndex) => false;
    }
}
