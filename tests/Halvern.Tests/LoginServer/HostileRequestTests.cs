/*
 * Sends the login server malformed or unwelcome requests and checks the status, the error code and
 * what the store holds afterwards. The tests go over real HTTP through a LoginServerFixture, and
 * xUnit makes a new instance of this class for each test, so each has its own server, folder and
 * clock. Limits and expiry are reached by moving that clock, not by waiting.
 */
using System.Net;
using System.Text;
using global::LoginServer;

namespace Halvern.Tests.LoginServer;

/// <summary>The login server against requests no client of ours sends: broken text, other content types, sign-up loops.</summary>
public sealed class HostileRequestTests : IDisposable
{
    /// <summary>
    /// Each route is crossed with each broken body, 8 by 5 giving 40 cases, so a new POST route
    /// added here is covered by all of them.
    /// </summary>
    private static readonly string[] PostRoutes =
        ["backend/signup", "backend/custom", "backend/token", "signin/accounts", "signin/login", "signin/token", "signin/friend", "signin/friends"];

    private readonly LoginServerFixture server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Joins raw bytes because the bad sequences cannot pass through a string: encoding would
    /// replace them with valid text.
    /// </summary>
    private static byte[] Json(string before, byte[] bad, string after) => [.. Encoding.ASCII.GetBytes(before), .. bad, .. Encoding.ASCII.GetBytes(after)];

    public static TheoryData<string, byte[]> BrokenBodies()
    {
        // The first three bodies are invalid UTF-8. The last two are plain ASCII and break only
        // once the JSON escape is decoded, so checking the bytes alone would let them through.
        var bodies = new (string Name, byte[] Body)[]
        {
            ("a stray byte in a value", Json("{\"name\":\"a", [0xFF], "\"}")),
            ("an overlong slash in a value", Json("{\"name\":\"a", [0xC0, 0xAF], "\"}")),
            ("an encoded lone surrogate in a value", Json("{\"name\":\"a", [0xED, 0xA0, 0x80], "\"}")),
            ("an escaped lone surrogate in a value", Encoding.ASCII.GetBytes("{\"name\":\"a\\ud800\"}")),
            ("an escaped lone surrogate in a key", Encoding.ASCII.GetBytes("{\"n\\udc00\":\"a\"}")),
        };
        var data = new TheoryData<string, byte[]>();
        foreach (var route in PostRoutes)
        {
            foreach (var (name, body) in bodies)
            {
                data.Add(route + ": " + name, body);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void A_body_that_is_not_well_formed_text_is_a_bad_request_on_every_route(string routeAndCase, byte[] body)
    {
        // The test name carries both parts: "backend/signup: a stray byte in a value" is cut at
        // the first colon to "backend/signup". Routes must therefore hold no colon.
        var route = routeAndCase[..routeAndCase.IndexOf(':', StringComparison.Ordinal)];

        // PostBytes adds the provider key, so the signin routes get past their key check and the
        // refusal comes from the body.
        var (status, answer) = server.PostBytes(route, body, "application/json");

        Assert.Equal((HttpStatusCode.BadRequest, ErrorCode.BadRequest), (status, answer));
    }

    /// <summary>
    /// The percent escapes decode to the same kinds of invalid bytes as in the bodies above.
    /// </summary>
    [Theory]
    [InlineData("game-login/getplayerprofile?token=%FF")]
    [InlineData("game-login/getlogintoken?gpgstoken=%C0%AF")]
    [InlineData("game-login/getplayerprofile?gpgsid=%ED%A0%80")]
    public void A_query_value_that_is_not_utf8_is_a_bad_request(string pathAndQuery) =>
        Assert.Equal((HttpStatusCode.BadRequest, ErrorCode.BadRequest), server.Get(pathAndQuery));

    /// <summary>
    /// Null sends no Content-Type header at all. The accepted type is matched without regard to
    /// case, and a charset is allowed only as UTF-8.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.UnsupportedMediaType)]
    [InlineData("text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/json; charset=latin1", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/json", HttpStatusCode.OK)]
    [InlineData("Application/JSON; charset=UTF-8", HttpStatusCode.OK)]
    public void Post_routes_take_only_json(string? contentType, HttpStatusCode expected)
    {
        var (status, _) = server.PostBytes("backend/signup", "{}"u8.ToArray(), contentType);
        var (providerStatus, _) = server.PostBytes("signin/accounts", "{\"name\":\"ivy\"}"u8.ToArray(), contentType);

        Assert.Equal((expected, expected), (status, providerStatus));
        // A refused request must also leave no trace: the account exists exactly when the answer
        // was OK.
        Assert.Equal(expected == HttpStatusCode.OK, server.Server.Store.FindProviderAccount("ivy") is not null);
    }

    [Fact]
    public void Sign_ups_are_limited_per_address_until_the_window_has_passed()
    {
        // These options start no server; they are made to read the default limit and window, which
        // the fixture leaves unchanged.
        var options = new LoginServerOptions { DataFolder = "unused" };
        for (var i = 0; i < options.SignUpsPerWindow; i++)
        {
            server.SignUp();
        }

        Assert.Equal((HttpStatusCode.TooManyRequests, ErrorCode.TooManyRequests), server.Post("backend/signup", "{}"));
        server.Clock.Advance(options.SignUpWindow);
        // SignUp asserts an OK answer itself, so this call is the check that the window has
        // reopened.
        server.SignUp();
    }

    [Fact]
    public void Expired_tokens_are_purged_as_new_ones_are_issued()
    {
        server.SignUp();
        server.SignUp();
        // Each sign-up stores an ID token and a refresh token, so two users make four.
        Assert.Equal(4, server.Server.Store.StoredTokens());

        // Both ID tokens expire; the refresh tokens live on.
        server.Clock.Advance(TokenLifetimes.Id + AccountStore.PurgeInterval);
        server.SignUp();

        // Two expired ID tokens go and the third sign-up adds two tokens: 4 - 2 + 2 = 4. Without
        // the purge there would be 6.
        Assert.Equal(4, server.Server.Store.StoredTokens());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_and_every_file_in_it_are_its_owners_alone()
    {
        server.SignUp();
        server.Server.Store.Dispose();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(server.Folder));
        var files = Directory.GetFiles(server.Folder);
        // Assert.All passes on an empty list, so the folder must first be shown to hold files.
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
    }
}
