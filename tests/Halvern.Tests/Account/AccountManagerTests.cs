/*
 * Runs AccountManager against the shared test login server, from single endpoint calls up to the
 * binding that follows a Google sign-in. Requests answer through callbacks some frames later, so
 * the tests go through the fixture's Ask and Until, which step the host until an answer or state
 * arrives. The endpoint tests call the manager directly, while the last two call Init, sign up,
 * report the lobby state and wait for the current profile before signing in to Google. Each test
 * signs up its own users and takes fresh provider names, because links stay on the shared server.
 */
using Halvern.Account;
using Halvern.Manager;
using Services.Backend;

namespace Halvern.Tests.Account;

public sealed class AccountManagerTests : IDisposable
{
    /// <summary>
    /// The test framework builds this class anew for each case, so each starts with its own host,
    /// services and login address.
    /// </summary>
    private readonly AccountFixture device = new();

    public void Dispose() => device.Dispose();

    [Theory]
    [InlineData("http://127.0.0.1:1/game-login", "http://127.0.0.1:1/game-login/")]
    [InlineData("http://127.0.0.1:1/game-login/", "http://127.0.0.1:1/game-login/")]
    [InlineData("", "/")]
    public void The_base_address_ends_in_exactly_one_slash(string setting, string expected)
    {
        // Replaces the address set by the fixture. SERVER_IP has to follow the setting as it
        // stands when read, or the cases would see each other's value.
        SettingsManager.SetValue("gameclient", "loginurl", setting);

        Assert.Equal(expected, AccountManager.SERVER_IP);
    }

    [Fact]
    public void Every_endpoint_links_finds_restores_and_unlinks_through_the_real_server()
    {
        device.SignUp();
        var uid = FirebaseAuthentication.CurrentUser!.UserId;
        var name = AccountFixture.NewName();
        var user = device.Provider.Account(name);

        // Each Ask waits for its answer before the next request goes out, and the order matters:
        // linking comes before finding and restoring by the same identity, and the unlinks come
        // after both.
        var (own, ownError) = device.Ask<PlayerProfil>((ok, fail) => AccountManager.GetProfilByFirebaseToken(device.IdToken(), ok, fail));
        var (linked, _) = device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
        var (byGpgs, _) = device.Ask<PlayerProfil>((ok, fail) => AccountManager.GetProfilByGPGSID(user.GoogleId, ok, fail));
        var (fbLinked, _) = device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithFacebook(device.IdToken(), device.Provider.Token(name, "facebook"), ok, fail));
        var (byFacebook, _) = device.Ask<PlayerProfil>((ok, fail) => AccountManager.GetProfilFacebookID(user.FacebookId, ok, fail));
        var (restored, restoreError) = device.Ask<string>((ok, fail) => AccountManager.RestoreFromGPGS(device.Provider.Token(name, "gpgs"), ok, fail));
        var (fbRestored, _) = device.Ask<string>((ok, fail) => AccountManager.RestoreFromFacebook(device.Provider.Token(name, "facebook"), ok, fail));
        var (unlinked, _) = device.Ask<string>((ok, fail) => AccountManager.UnlinkAccountFromGPGS(device.IdToken(), ok, fail));
        var (fbUnlinked, _) = device.Ask<string>((ok, fail) => AccountManager.UnlinkAccountFromFacebook(device.IdToken(), ok, fail));
        // Game Center was never linked here, yet unlinking it is expected to succeed. An error
        // would show up as "refused" in the assertion below.
        var (_, gcUnlinked) = device.Ask<string>((ok, fail) => AccountManager.UnlinkAccountFromGameCenter(device.IdToken(), ok, _ => fail("refused")));
        // The same lookup that found the profile earlier now has to fail, which proves that the
        // unlink took effect on the server and not only in its answer.
        var (_, goneError) = device.Ask<PlayerProfil>((ok, fail) => AccountManager.GetProfilByGPGSID(user.GoogleId, ok, fail));

        Assert.Null(ownError);
        // The profile id is sixteen lowercase hexadecimal digits. The lookups by Google and
        // Facebook identity must lead back to this same id.
        Assert.Matches("^[0-9a-f]{16}$", own!.id);
        Assert.Contains(user.GoogleId, linked, StringComparison.Ordinal);
        Assert.Equal(own.id, byGpgs!.id);
        Assert.Contains(user.FacebookId, fbLinked, StringComparison.Ordinal);
        Assert.Equal(own.id, byFacebook!.id);
        Assert.Null(restoreError);
        Assert.Equal(string.Empty, restored);
        Assert.Equal(string.Empty, fbRestored);
        // The restored identities belong to the account already signed in, so the user must not
        // change.
        Assert.Equal(uid, FirebaseAuthentication.CurrentUser!.UserId);
        Assert.Contains("\"gpgsId\":\"\"", unlinked, StringComparison.Ordinal);
        Assert.Contains("\"facebookId\":\"\"", fbUnlinked, StringComparison.Ordinal);
        Assert.Null(gcUnlinked);
        Assert.Equal("ID_NOT_FOUND", goneError);
    }

    /// <summary>
    /// The first text picks the request in the switch below and must match its case label exactly.
    /// Any text without a label runs the unreachable-server request.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "gamecenter profile", "ID_NOT_FOUND" },
        { "restore by a forged games token", "INVALID_TOKEN" },
        { "restore by a forged old server code", "INVALID_TOKEN" },
        { "restore by a forged game center token", "INVALID_TOKEN" },
        { "link with a forged ID token", "INVALID_TOKEN" },
        { "unreachable server", "HTTP_REQUEST_FAILED" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refusals_reach_the_error_callback_as_the_server_code(string request, string code)
    {
        // Ask is used with string throughout, so the profile requests pass on only the id to fit
        // the same success callback.
        var (_, error) = device.Ask<string>((ok, fail) =>
        {
            switch (request)
            {
                case "gamecenter profile":
                    AccountManager.GetProfilByGameCenterID("123", p => ok(p.id), fail);
                    break;
                case "restore by a forged games token":
                    AccountManager.RestoreFromGPGS("forged&gpgsid=1", ok, fail);
                    break;
                case "restore by a forged old server code":
                    AccountManager.RestoreFromOldGPGS("forged", ok, fail);
                    break;
                case "restore by a forged game center token":
                    AccountManager.RestoreFromGameCenter("forged", ok, fail);
                    break;
                case "link with a forged ID token":
                    AccountManager.LinkAccountWithGameCenter("forged", "forged", ok, fail);
                    break;
                default:
                    // Nothing is expected to listen on this local port, so the connection itself
                    // fails and the manager has to supply the code instead of the server. The next
                    // fixture sets the working address again.
                    SettingsManager.SetValue("gameclient", "loginurl", "http://127.0.0.1:1/game-login/");
                    AccountManager.GetProfilByGPGSID("1", p => ok(p.id), fail);
                    break;
            }
        });

        Assert.Equal(code, error);
    }

    [Fact]
    public void A_linked_identity_cannot_be_linked_again_from_another_account()
    {
        var name = AccountFixture.NewName();
        device.SignUp();
        device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
        ((LocalAuthentication)global::Services.ServiceRegistry.Current.Authentication).SignOut();
        // With the first user signed out, this creates a second account, so the same Google
        // identity is now offered by a different owner.
        device.SignUp();

        var (_, error) = device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));

        Assert.Equal("LINK_IDENTITY_ALREADY_BOUND", error);
    }

    /// <summary>
    /// The letter a counts only together with the underscore: "a_123" is an old link and "ag12" is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("g123", true)]
    [InlineData("a_123", true)]
    [InlineData("1234", false)]
    [InlineData("ag12", false)]
    public void Old_games_links_begin_with_g_or_a_underscore(string gpgsId, bool old) =>
        Assert.Equal(old, AccountManager.HasOldLink(new PlayerProfil { gpgsId = gpgsId }));

    [Fact]
    public void An_unsecured_player_signing_in_to_google_is_bound_quietly_and_the_identity_becomes_the_account()
    {
        AccountManager.Init();
        device.SignUp();
        // Reports the game's arrival in the lobby. The current profile turns up some frames later,
        // so it is awaited before the account's state is judged.
        PluginManager.OnStateChanged("lobby", "login", "proxy");
        device.Until("the current profile", () => AccountManager.CurrentPlayerProfil is not null);
        Assert.True(AccountManager.IsAccountUnsecured());
        var name = AccountFixture.NewName();

        device.SignInGoogle(name);
        device.Until("the account is bound", () => AccountManager.IsCurrentProfilBound && !AccountManager.IsAccountUnsecured());
        // The social profile is awaited separately because the bound state alone does not show
        // that it has been filled in, and the assertions below read it.
        device.Until("the binding ended", () => AccountManager.SocialIdentityProfil is not null);

        Assert.Equal(device.Provider.Account(name).GoogleId, AccountManager.CurrentPlayerProfil!.gpgsId);
        Assert.Equal(AccountManager.CurrentPlayerProfil.id, AccountManager.SocialIdentityProfil!.id);
        Assert.Equal("google", AccountManager.SocialService);
        // The identity now leads to the player's own account, so there is no other one to restore.
        Assert.False(AccountManager.IsThereAccountToRestore());
    }

    [Fact]
    public void An_identity_of_another_account_resolves_with_its_login_token_and_reports_the_mismatch()
    {
        var name = AccountFixture.NewName();
        device.SignUp();
        device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
        ((LocalAuthentication)global::Services.ServiceRegistry.Current.Authentication).SignOut();
        // The name is already linked to the first user, so this second user will meet an identity
        // that belongs to someone else.
        device.SignUp();
        AccountManager.Init();
        var resolved = 0;
        var mismatches = 0;
        AccountManager.onSocialIdentityResolved += () => resolved++;
        AccountManager.onAccountMismatch += () => mismatches++;
        PluginManager.OnStateChanged("lobby", "login", "proxy");
        device.Until("the current profile", () => AccountManager.CurrentPlayerProfil is not null);

        device.SignInGoogle(name);
        // Both counters must read exactly 1. An event raised twice before the check would keep the
        // condition false and end in the fixture's failure.
        device.Until("the identity resolved", () => resolved == 1 && mismatches == 1);

        // The token is what a later restore needs to log in as the other account. Until then the
        // current profile stays unbound, as the last assertion checks.
        Assert.NotEqual(string.Empty, AccountManager.SocialLoginToken);
        Assert.True(AccountManager.IsThereAccountToRestore());
        Assert.False(AccountManager.IsCurrentProfilBound);
    }
}
