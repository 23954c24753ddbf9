/*
 * Tests the route that answers a player's profile by running a real login server over HTTP, with
 * the bots' profiles as its source. The constructor gives each test its own server, client and
 * temporary data folder, while the loaded bot profiles are shared through a static field. Requests
 * to that server go through Get, which returns the status and the raw body, so a refusal can be
 * compared as a plain code. Dispose then takes everything down in a fixed order.
 */
using System.Net;
using System.Text.Json;
using global::LoginServer;
using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using Halvern.Tests.Data;

namespace Halvern.Tests.LoginServer;

/// <summary>The player-profile route of the login server over the bots' profiles, and the bots' documents themselves.</summary>
public sealed class ProfileServiceTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and then kept for the whole test run, because xUnit builds a new
    /// instance of this class for each test.
    /// </summary>
    private static readonly Lazy<BotProfiles> bots = new(() => BotProfiles.Load(DataRoot));
    /// <summary>
    /// The random suffix keeps servers of different tests from opening the same database files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-profiles-" + Guid.NewGuid().ToString("N"));
    private readonly LoginServerHost server;
    private readonly HttpClient client;

    public ProfileServiceTests()
    {
        // The server must be running before its address can be read. BaseAddress ends in a slash,
        // which lets HttpClient append relative paths such as "game-profiles/...".
        server = LoginServerHost.Start(new LoginServerOptions { DataFolder = folder, PlayerProfiles = new Profiles(Bots) });
        client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    /// <summary>The read-only data folder of the repository (the one holding "data/game").</summary>
    public static string DataRoot => Path.GetDirectoryName(Path.GetDirectoryName(StaticDataScope.RepositoryGameData()))!;

    public static BotProfiles Bots => bots.Value;

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        // Pooled SQLite connections can keep the database files open after the server is gone,
        // which would make the delete fail on some platforms.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_leaderboard_bot_answers_its_profile_with_a_deck_of_a_hero_and_eight_cards()
    {
        var rules = GameRulesLoader.Load(Path.Combine(DataRoot, "data", "game"), Path.Combine(DataRoot, "data", "offline", "rules.json"));
        // The full name is needed because the Bots property of this class hides the type of the
        // same name.
        var names = Halvern.Offline.Meta.Bots.Generate(rules.Bots).Select(b => b.Name).ToList();
        Assert.Equal(rules.Bots.Count, names.Count);
        // Compares order as well as content, so the profiles must list the bots in the order in
        // which the rules generate them.
        Assert.Equal(names, Bots.Names);

        var (status, body) = Get("game-profiles/getplayerprofile?name=" + Uri.EscapeDataString(names[3]) + "&version=1.0");

        Assert.Equal(HttpStatusCode.OK, status);
        using var document = JsonDocument.Parse(body);
        var player = document.RootElement.GetProperty("player");
        Assert.Equal(names[3], player.GetProperty("name").GetString());
        var deck = player.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("entity").GetUInt64()).ToList();
        // The hero comes first and the eight cards follow, which makes nine entries. The later
        // checks rely on that order.
        Assert.Equal(9, deck.Count);
        Assert.True(rules.Cards[deck[0]].IsHero);
        Assert.All(deck.Skip(1), id => Assert.False(rules.Cards[id].IsHero));
        // Eight distinct ids among eight cards means that no card appears twice.
        Assert.Equal(8, deck.Skip(1).Distinct().Count());
        Assert.True(document.RootElement.GetProperty("stats").GetProperty("match_won").GetInt32() > 0);
        // The same bot answers the same document every time.
        Assert.Equal(body, Get("game-profiles/getplayerprofile?version=2&name=" + Uri.EscapeDataString(names[3])).Body);
    }

    /// <summary>
    /// Only the first row is a well-formed query, so it alone reaches the lookup and gets 404. The
    /// others get 400: a missing version, an extra parameter, a repeated name, a line feed (%0A) in
    /// the name and a name of 65 characters.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Refused => new()
    {
        { "game-profiles/getplayerprofile?name=Nobody%20Here&version=1.0", HttpStatusCode.NotFound, ErrorCode.IdNotFound },
        { "game-profiles/getplayerprofile?name=Nobody", HttpStatusCode.BadRequest, ErrorCode.BadRequest },
        { "game-profiles/getplayerprofile?name=a&version=1&token=x", HttpStatusCode.BadRequest, ErrorCode.BadRequest },
        { "game-profiles/getplayerprofile?name=a&name=b&version=1", HttpStatusCode.BadRequest, ErrorCode.BadRequest },
        { "game-profiles/getplayerprofile?name=a%0Ab&version=1", HttpStatusCode.BadRequest, ErrorCode.BadRequest },
        { "game-profiles/getplayerprofile?name=" + new string('a', 65) + "&version=1", HttpStatusCode.BadRequest, ErrorCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_query_the_route_does_not_take_or_an_unknown_name_is_refused_with_its_code(string query, HttpStatusCode status, string code) =>
        Assert.Equal((status, code), Get(query));

    [Fact]
    public void Without_an_own_port_asked_the_service_has_none()
    {
        Assert.Null(server.ProfilePortAddress);
        Assert.Equal(server.BaseAddress + "game-profiles/getplayerprofile", server.ProfileAddress);
    }

    [Fact]
    public void An_own_port_of_0_takes_a_free_port_that_answers_the_profiles()
    {
        var own = Path.Combine(Path.GetTempPath(), "halvern-profiles-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the host before the pools are cleared and the folder is
            // deleted.
            using (var host = LoginServerHost.Start(new LoginServerOptions { DataFolder = own, PlayerProfiles = new Profiles(Bots), ProfilePort = 0 }))
            {
                var address = new Uri(host.ProfilePortAddress!);
                // Port 0 lets the system choose, so the reported address must carry the port
                // really bound. On this port the route sits at the root, without the
                // "game-profiles" prefix.
                Assert.NotEqual(0, address.Port);
                Assert.Equal("/getplayerprofile", address.AbsolutePath);
                using var direct = new HttpClient();
                using var answer = direct.GetAsync(address + "?name=" + Uri.EscapeDataString(Bots.Names[0]) + "&version=1").GetAwaiter().GetResult();
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
        finally
        {
            Directory.Delete(own, recursive: true);
        }
    }

    private (HttpStatusCode Status, string Body) Get(string pathAndQuery)
    {
        using var answer = client.GetAsync(pathAndQuery).GetAwaiter().GetResult();
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>The bots, and one name whose answer is not a profile document.</summary>
    public sealed class Profiles(BotProfiles bots) : IPlayerProfiles
    {
        public const string Garbage = "Garbage";

        public string? Find(string name) => name == Garbage ? "<html>not a profile</html>" : bots.Find(name);
    }
}
