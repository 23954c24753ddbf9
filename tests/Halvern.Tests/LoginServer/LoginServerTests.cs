/*
 * Checks the login server's behaviour from start-up to account linking. The first three tests
 * start their own servers through LoginServerHost, because they need taken ports, early requests
 * or a blocked folder; the others use the fixture. Those follow the life of tokens: a sign-up
 * gives an ID and a refresh token, a provider token links an identity to the account, and a login
 * token then opens a session for the same user elsewhere. Refusals are checked by status or error
 * code, and several tests also read the state afterwards to show that a refusal changed nothing.
 */
using System.Net;
using global::LoginServer;

namespace Halvern.Tests.LoginServer;

public sealed class LoginServerTests : IDisposable
{
    private readonly LoginServerFixture server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_start_that_cannot_listen_fails_and_lets_go_of_the_profile_port_opened_beside_it()
    {
        // Port 0 lets the system pick a free port. Keeping this listener open makes the server's
        // own attempt to listen there fail.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // The profile port must be a known number, so that the test can try to open it again after
        // the failed start.
        var profilePort = FreeLoopbackPort();
        var folder = Path.Combine(Path.GetTempPath(), "halvern-login-taken-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.ThrowsAny<IOException>(() => LoginServerHost.Start(new LoginServerOptions
            {
                Url = "http://127.0.0.1:" + ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                DataFolder = folder,
                ProfilePort = profilePort,
            }));

            // Still held, the port would refuse this listener.
            using var again = new System.Net.Sockets.TcpListener(IPAddress.Loopback, profilePort);
            again.Start();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // The start may fail before it has made the folder, so there may be nothing to delete.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_request_sent_as_soon_as_the_ports_are_bound_is_answered_once_the_server_is_up()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-login-early-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Begin hands back the addresses while the server may still be starting, so the
            // request below can arrive before it is ready.
            var start = LoginServerHost.Begin(new LoginServerOptions { DataFolder = folder, ProfilePort = 0 });
            using var client = new HttpClient();
            using var refresh = new StringContent("""{"refreshToken":"unknown"}""", System.Text.Encoding.UTF8, "application/json");

            // The route is appended directly, so BackendAddress has to end with a slash.
            using var answer = client.PostAsync(start.BackendAddress + "token", refresh).GetAwaiter().GetResult();

            // Taken only after the answer, so the request does not wait for the start here. The
            // using disposes the server before the folder is deleted below.
            using var server = start.Server;
            // The refresh token is unknown, so Unauthorized shows that the request reached the
            // token check instead of being dropped during the start.
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
            // The addresses given out early must be the ones the finished server reports.
            Assert.Equal((server.BaseAddress, server.ProfilePortAddress), (start.BaseAddress, start.ProfilePortAddress));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_start_that_fails_after_binding_its_ports_surfaces_from_the_server_and_lets_go_of_both_ports()
    {
        // A file where the data folder should be: the store cannot open.
        var blocked = Path.GetTempFileName();
        try
        {
            var start = LoginServerHost.Begin(new LoginServerOptions { DataFolder = blocked, ProfilePort = 0 });
            // Begin succeeds even with the unusable folder, and the ports are noted now so that
            // they can be tried after the failure.
            var ports = new[] { new Uri(start.BaseAddress).Port, new Uri(start.ProfilePortAddress!).Port };

            // The failure appears on reading Server, not from Begin, so a caller that never reads
            // it has to look at Running instead.
            Assert.ThrowsAny<IOException>(() => start.Server);

            Assert.True(start.Running.IsFaulted);
            foreach (var port in ports)
            {
                // A port still held by the failed start would refuse this listener, so opening
                // both shows that they were released.
                using var again = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
                again.Start();
            }
        }
        finally
        {
            File.Delete(blocked);
        }
    }

    /// <summary>
    /// Finds a port by letting the system choose one. The probe is disposed on return, which frees
    /// the port for the server to take.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public void A_new_user_has_an_account_found_by_its_id_token_and_a_refresh_gives_a_new_token_of_the_same_user()
    {
        var (uid, idToken, refresh) = server.SignUp();

        var (status, profile) = server.Get("game-login/getplayerprofile?token=" + Uri.EscapeDataString(idToken));
        var (refreshStatus, refreshed) = server.Post("backend/token", $$"""{"refreshToken":"{{refresh}}"}""");

        Assert.Equal(HttpStatusCode.OK, status);
        // The profile's own id is 16 lowercase hex digits, and gpgsId is empty text, not missing,
        // until an identity is linked.
        Assert.Matches("^[0-9a-f]{16}$", LoginServerFixture.Field(profile, "id"));
        Assert.Equal(string.Empty, LoginServerFixture.Field(profile, "gpgsId"));
        Assert.Equal(HttpStatusCode.OK, refreshStatus);
        Assert.Equal(uid, LoginServerFixture.Field(refreshed, "uid"));
        // The refreshed ID token is resolved by the server itself, so the check does not rest only
        // on the uid field in the answer.
        Assert.Equal(uid, server.Server.UserOfIdToken(LoginServerFixture.Field(refreshed, "idToken")));
    }

    [Fact]
    public void A_link_makes_the_identity_restorable_once_by_login_token_on_another_device()
    {
        var (uid, idToken, _) = server.SignUp();
        // The link is made with a google token, and the login token below is asked for with a gpgs
        // one. Both belong to the account "ann", so the identity follows the provider account and
        // not the service that issued the token.
        var google = server.ProviderToken("ann", "google");
        var (linkStatus, linked) = server.Get($"game-login/extlink?token={Uri.EscapeDataString(idToken)}&gpgstoken={Uri.EscapeDataString(google)}");
        Assert.Equal(HttpStatusCode.OK, linkStatus);
        var gpgsId = LoginServerFixture.Field(linked, "gpgsId");

        var (found, byLink) = server.Get("game-login/getplayerprofile?gpgsid=" + gpgsId);
        var (tokenStatus, loginToken) = server.Get("game-login/getlogintoken?gpgstoken=" + Uri.EscapeDataString(server.ProviderToken("ann", "gpgs")));
        var (customStatus, session) = server.Post("backend/custom", $$"""{"token":"{{loginToken}}"}""");
        // The same login token is sent a second time: the first use spends it, and the repeat is
        // answered with Unauthorized and InvalidToken.
        var (reuseStatus, reuse) = server.Post("backend/custom", $$"""{"token":"{{loginToken}}"}""");

        Assert.Equal(HttpStatusCode.OK, found);
        Assert.Equal(LoginServerFixture.Field(linked, "id"), LoginServerFixture.Field(byLink, "id"));
        Assert.Equal(HttpStatusCode.OK, tokenStatus);
        Assert.Equal(HttpStatusCode.OK, customStatus);
        Assert.Equal(uid, LoginServerFixture.Field(session, "uid"));
        Assert.Equal((HttpStatusCode.Unauthorized, ErrorCode.InvalidToken), (reuseStatus, reuse));
    }

    /// <summary>
    /// The early rows break the form of the query: an unknown parameter, a repeated one, a value
    /// one character over the limit, and none at all. The well-formed ones separate an id nobody
    /// has, IdNotFound, from a token that proves nothing, InvalidToken. The last two rows give
    /// extunlink a value other than the 0 it is called with elsewhere, and extlink two providers at
    /// once.
    /// </summary>
    public static TheoryData<string, string> RefusedQueries => new()
    {
        { "game-login/getplayerprofile?gpgsid=1&color=red", ErrorCode.BadRequest },
        { "game-login/getplayerprofile?gpgsid=1&gpgsid=2", ErrorCode.BadRequest },
        { "game-login/getplayerprofile?gpgsid=" + new string('1', RequestRules.MaxValueLength + 1), ErrorCode.BadRequest },
        { "game-login/getplayerprofile", ErrorCode.BadRequest },
        { "game-login/getplayerprofile?gpgsid=12345", ErrorCode.IdNotFound },
        { "game-login/getplayerprofile?token=not-a-token", ErrorCode.InvalidToken },
        { "game-login/getlogintoken?gpgstoken=not-a-token", ErrorCode.InvalidToken },
        { "game-login/extunlink?token=x&gpgstoken=1", ErrorCode.BadRequest },
        { "game-login/extlink?gpgstoken=x&facebooktoken=y", ErrorCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RefusedQueries))]
    public void Malformed_or_unknown_requests_get_their_code(string pathAndQuery, string code) =>
        Assert.Equal(code, server.Get(pathAndQuery).Body);

    /// <summary>
    /// Every token here is genuine and unexpired but offered in the wrong place, such as a refresh
    /// token as an ID token or a google token as a facebook one. The refusals therefore come from
    /// the purpose alone.
    /// </summary>
    [Fact]
    public void A_token_of_another_purpose_proves_nothing()
    {
        var (_, idToken, refresh) = server.SignUp();
        var google = server.ProviderToken("bea", "google");

        Assert.Equal(ErrorCode.InvalidToken, server.Get("game-login/getplayerprofile?token=" + Uri.EscapeDataString(refresh)).Body);
        Assert.Equal(ErrorCode.InvalidToken, server.Get("game-login/getplayerprofile?token=" + Uri.EscapeDataString(google)).Body);
        Assert.Equal(ErrorCode.InvalidToken, server.Get($"game-login/extlink?token={Uri.EscapeDataString(idToken)}&facebooktoken={Uri.EscapeDataString(google)}").Body);
        Assert.Equal(ErrorCode.InvalidToken, server.Post("backend/custom", $$"""{"token":"{{idToken}}"}""").Body);
        Assert.Null(server.Server.UserOfIdToken(refresh));
    }

    [Fact]
    public void An_expired_login_token_is_refused_and_stays_refused()
    {
        var (_, idToken, _) = server.SignUp();
        var google = server.ProviderToken("cid", "google");
        server.Get($"game-login/extlink?token={Uri.EscapeDataString(idToken)}&gpgstoken={Uri.EscapeDataString(google)}");
        var loginToken = server.Get("game-login/getlogintoken?gpgstoken=" + Uri.EscapeDataString(google)).Body;

        // One second past the lifetime, so the result does not depend on how the exact end is
        // treated.
        server.Clock.Advance(TokenLifetimes.Login + TimeSpan.FromSeconds(1));

        Assert.Equal(ErrorCode.InvalidToken, server.Post("backend/custom", $$"""{"token":"{{loginToken}}"}""").Body);
        // The ID token was issued under the same clock and has run out by this time as well.
        Assert.Equal(ErrorCode.InvalidToken, server.Get("game-login/getplayerprofile?token=" + Uri.EscapeDataString(idToken)).Body);
    }

    [Fact]
    public void An_identity_bound_to_one_account_cannot_be_linked_to_another_and_the_refusal_changes_nothing()
    {
        var first = server.SignUp();
        var second = server.SignUp();
        var google = server.ProviderToken("dan", "google");
        var bound = server.Get($"game-login/extlink?token={Uri.EscapeDataString(first.IdToken)}&gpgstoken={Uri.EscapeDataString(google)}").Body;

        // The google token is presented a second time and still accepted as proof, so the Conflict
        // comes from the binding and not from a spent token.
        var (status, body) = server.Get($"game-login/extlink?token={Uri.EscapeDataString(second.IdToken)}&gpgstoken={Uri.EscapeDataString(google)}");
        var secondProfile = server.Get("game-login/getplayerprofile?token=" + Uri.EscapeDataString(second.IdToken)).Body;
        var owner = server.Get("game-login/getplayerprofile?gpgsid=" + LoginServerFixture.Field(bound, "gpgsId")).Body;

        Assert.Equal((HttpStatusCode.Conflict, ErrorCode.LinkIdentityAlreadyBound), (status, body));
        // The refused account stays unlinked, and the check after it shows that the identity still
        // leads to the first account.
        Assert.Equal(string.Empty, LoginServerFixture.Field(secondProfile, "gpgsId"));
        Assert.Equal(LoginServerFixture.Field(bound, "id"), LoginServerFixture.Field(owner, "id"));
    }

    [Fact]
    public void Concurrent_links_of_one_identity_bind_it_to_exactly_one_account()
    {
        // The users are signed up one after another, so only the links compete.
        var users = Enumerable.Range(0, 8).Select(_ => server.SignUp()).ToArray();
        var google = server.ProviderToken("eve", "google");

        var answers = users.AsParallel().Select(u =>
            server.Get($"game-login/extlink?token={Uri.EscapeDataString(u.IdToken)}&gpgstoken={Uri.EscapeDataString(google)}").Status).ToArray();

        // One link wins and the other seven must all get Conflict. Any other status would mean
        // that the race surfaced as an error.
        Assert.Single(answers, s => s == HttpStatusCode.OK);
        Assert.All(answers.Where(s => s != HttpStatusCode.OK), s => Assert.Equal(HttpStatusCode.Conflict, s));
    }

    [Fact]
    public void Concurrent_writes_committed_together_each_get_their_own_answer()
    {
        var users = Enumerable.Range(0, 4).Select(_ => server.SignUp()).ToArray();

        // Sends 48 refreshes, up to 16 at a time. Taking i % 4 gives each of the four users 12 of
        // them, so many writes overlap for the same user.
        var answers = Enumerable.Range(0, 48).AsParallel().WithDegreeOfParallelism(16)
            .Select(i => server.Post("backend/token", $$"""{"refreshToken":"{{users[i % 4].Refresh}}"}"""))
            .Select((answer, i) => (answer.Status, Token: answer.Status == HttpStatusCode.OK ? LoginServerFixture.Field(answer.Body, "idToken") : answer.Body))
            .ToArray();

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // All 48 tokens must differ; a repeat would mean that one answer had gone to two requests.
        Assert.Equal(answers.Length, answers.Select(a => a.Token).Distinct().Count());
        // The parallel query keeps no order, so an answer cannot be matched to its request by
        // index. The check asks only that each token belongs to one of the four users.
        Assert.All(answers, a => Assert.Contains(server.Server.UserOfIdToken(a.Token), users.Select(u => u.Uid)));
    }

    [Fact]
    public void Unlink_removes_the_link_and_the_old_sign_in_code_serves_once()
    {
        var (_, idToken, _) = server.SignUp();
        // This first call makes the account with oldLink set. The two calls after it post the same
        // name with the flag false and must still get their tokens.
        server.ProviderToken("fay", "google", oldLink: true);
        var code = server.ProviderToken("fay", "gpgsold");
        var oldToken = server.ProviderToken("fay", "gpgs");

        var linked = server.Get($"game-login/extlink?token={Uri.EscapeDataString(idToken)}&gpgstoken={Uri.EscapeDataString(oldToken)}").Body;
        // A gpgstoken of 0 asks for the link to be removed, so no provider token is needed for it.
        var unlinked = server.Get($"game-login/extunlink?token={Uri.EscapeDataString(idToken)}&gpgstoken=0").Body;

        Assert.NotEqual(string.Empty, LoginServerFixture.Field(linked, "gpgsId"));
        Assert.Equal(string.Empty, LoginServerFixture.Field(unlinked, "gpgsId"));
        // Unlinked, nothing holds the old id: the code is spent on a refusal of another kind and then refused as used.
        Assert.Equal(ErrorCode.IdNotFound, server.Get("game-login/getlogintoken?gpgsoldtoken=" + Uri.EscapeDataString(code)).Body);
        Assert.Equal(ErrorCode.InvalidToken, server.Get("game-login/getlogintoken?gpgsoldtoken=" + Uri.EscapeDataString(code)).Body);
    }

    /// <summary>
    /// The first row has a good body but no key and gets Forbidden. The others have the key but an
    /// extra field or an array in place of an object, and get BadRequest.
    /// </summary>
    [Theory]
    [InlineData(false, """{"name":"gus"}""")]
    [InlineData(true, """{"name":"gus","extra":"1"}""")]
    [InlineData(true, """["gus"]""")]
    public void The_provider_answers_only_its_key_holders_with_well_formed_bodies(bool withKey, string body)
    {
        var (status, _) = server.Post("signin/accounts", body, withKey);

        Assert.Equal(withKey ? HttpStatusCode.BadRequest : HttpStatusCode.Forbidden, status);
        // Neither kind of refusal may create the account, even though each body names it.
        Assert.Null(server.Server.Store.FindProviderAccount("gus"));
    }

    [Fact]
    public void A_body_over_eight_kilobytes_is_refused()
    {
        // The value alone fills the limit and the JSON around it adds 12 bytes, so the body is
        // just over.
        var (status, _) = server.Post("backend/custom", $$"""{"token":"{{new string('a', RequestRules.MaxBodyBytes)}}"}""");

        Assert.Equal(HttpStatusCode.BadRequest, status);
    }
}
