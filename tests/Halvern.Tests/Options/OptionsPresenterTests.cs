/*
 * Opens the options popup by tapping through a real lobby and checks the account links, the
 * toggles, the privacy page and the language list. WithAccount signs a back-end user in and loads
 * its profile from the shared login server; provider.Interactive then decides how the next Google
 * or Facebook sign-in ends. A link test needs that order: account, popup, sign-in answer, then
 * Flip. Failures end in a message popup, which CloseMessage reads and dismisses. Server answers
 * take real time, so Wait both steps the world and sleeps.
 */
using Engine.Storage;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Tests.Account;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.Social;
using Services;
using Services.Backend;
using Services.Social;
using TestSupport;

namespace Halvern.Tests.Options;

/// <summary>
/// The options popup opened from the real lobby's top bar, with a back-end user whose account lives on the shared
/// test login server and the local sign-in provider behind the Google and Facebook clients.
/// </summary>
public sealed class OptionsPresenterTests : IDisposable
{
    private readonly LobbyWorld world;
    private readonly LocalSignInProvider provider;

    /// <summary>
    /// The provider needs the fixture's folder, and the clients must be in place before the login,
    /// so all of it is made in the callback. LobbyWorld has to run that callback during its
    /// constructor, or made would still be null below.
    /// </summary>
    public OptionsPresenterTests()
    {
        LocalSignInProvider? made = null;
        world = new LobbyWorld(beforeLogin: fixture =>
        {
            AccountManager.Init();
            made = new LocalSignInProvider(TestLoginServer.Shared.SigninAddress, TestLoginServer.ProviderKey, fixture.Shell.Host.Folders.PersistentPath);
            SocialPlatformManager.GoogleSignIn = new LocalGoogleSignIn(made);
            SocialPlatformManager.Facebook = new LocalFacebookSdk(made);
            SocialPlatformManager.HasGamesPackage = static () => false;
        });
        provider = made!;
        world.OpenLobby();
    }

    /// <summary>
    /// The world goes first, because its sign-in clients use the provider.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        provider.Dispose();
    }

    /// <summary>
    /// Usable only after the popup has been opened; before that there may be no view.
    /// </summary>
    private PopupOptions Window => world.Lobby.Settings.View!;

    private static string Gui(string id) => Localisation.GetLocaleText("gui", id, "text");

    /// <summary>Gives the player a back-end user and its account on the login server.</summary>
    private void WithAccount()
    {
        ((LocalAuthentication)ServiceRegistry.Current.Authentication).Hook.Clear("GetIdToken");
        SettingsManager.SetValue("gameclient", "loginurl", TestLoginServer.Shared.LoginAddress);
        // Signs up only when there is no user yet, so a second call keeps the same user and just
        // loads its profile again.
        if (FirebaseAuthentication.CurrentUser is null)
        {
            var signedIn = false;
            FirebaseAuthentication.SignInAnomymously(() => signedIn = true, e => Assert.Fail(e.Message), CancellationToken.None);
            Wait("signed up", () => signedIn);
        }
        string? token = null;
        FirebaseAuthentication.GetToken(t => token = t, e => Assert.Fail(e.Message));
        Wait("an ID token", () => token is not null);
        PlayerProfil? profile = null;
        AccountManager.GetProfilByFirebaseToken(token!, p => profile = p, e => Assert.Fail(e));
        // Waits for the current profile as well as the answer, since the tests read
        // AccountManager.CurrentPlayerProfil.
        Wait("the account", () => profile is not null && AccountManager.CurrentPlayerProfil is not null);
    }

    /// <summary>
    /// Makes up to 2000 rounds of one step and a 1 ms sleep; the sleep gives the server's threads
    /// time to answer. The condition is asked again after the loop, so it must be free of side
    /// effects.
    /// </summary>
    private void Wait(string what, Func<bool> done)
    {
        for (var i = 0; i < 2000 && !done(); i++)
        {
            world.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "never happened: " + what);
    }

    /// <summary>
    /// Goes through the top bar's button, as a player would, and returns once the popup is fully
    /// open and can take taps.
    /// </summary>
    private PopupOptions Open()
    {
        var topBar = world.Lobby.View!.GetComponentInChildren<TopBar>(true)!;
        world.Tap(topBar.optionsBtn!);
        world.Until("the options popup", () => world.Lobby.Settings.View is { IsOpened: true }, 240);
        return Window;
    }

    /// <summary>
    /// Taps the toggle and steps twice, so the tap has been handled before the test goes on.
    /// </summary>
    private void Flip(Engine.UI.Toggle toggle)
    {
        world.Tap(toggle);
        world.Step(2);
    }

    /// <summary>Closes the message popup the chain ended with and answers its text.</summary>
    private string CloseMessage()
    {
        // The text can come up in the general message popup or in the one for exceptions, so this
        // waits for whichever opens first.
        Wait("the message", () => world.Lobby.Settings.Messages.View is { IsOpened: true } || world.Lobby.Settings.Exceptions.View is { IsOpened: true });
        var message = world.Lobby.Settings.Messages.View is { IsOpened: true } m ? (PopupMessage)m : world.Lobby.Settings.Exceptions.View!;
        var text = message.text!.text;
        world.Tap(message.dismissButton!);
        // Waits for the close and steps on, so that the popup no longer covers the toggles and
        // what follows the dismissal has run.
        Wait("the message closed", () => message.IsClosed);
        world.Step(3);
        return text;
    }

    [Fact]
    public void Without_an_account_the_player_id_reads_dev_and_every_link_is_off()
    {
        var window = Open();

        Assert.Equal("Dev", window.playerId!.text);
        Assert.False(window.BindFacebook || window.BindGoogle || window.BindGameCenter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_back_end_user_a_link_or_unlink_shows_no_firebase_user_and_the_toggle_resets(bool link)
    {
        Assert.Null(FirebaseAuthentication.CurrentUser);
        var window = Open();
        if (!link)
        {
            // Starts from a bound state, so the tap switches the toggle off and asks for an
            // unlink.
            window.BindFacebook = true;
        }

        Flip(window.bindFacebook!);
        var text = CloseMessage();

        Assert.Equal(Gui("No Firebase User"), text);
        Assert.False(window.bindFacebook!.isOn);
    }

    [Fact]
    public void A_google_link_signs_in_first_without_a_wait_then_links_against_the_login_server()
    {
        WithAccount();
        var window = Open();
        Assert.Equal(AccountManager.CurrentPlayerProfil!.id, window.playerId!.text);
        // The login server is shared between tests, so each needs an identity that no other
        // account has taken.
        var name = "options-" + Guid.NewGuid().ToString("N")[..10];
        var loadingShown = false;
        // Runs at the moment of the sign-in and notes whether the loading popup is up then. The |=
        // keeps a sighting from an earlier call.
        provider.Interactive = () =>
        {
            loadingShown |= world.Lobby.Settings.Loading.IsPresenting;
            return SignInAnswer.Account(name);
        };

        Flip(window.bindGoogle!);
        // A set gpgsId shows that the server accepted the link; the loading popup must be gone
        // too, because it is still up while the answer is handled.
        Wait("linked", () => AccountManager.CurrentPlayerProfil!.gpgsId.Length != 0 && !world.Lobby.Settings.Loading.IsPresenting);
        world.Step(5);

        Assert.False(loadingShown);
        Assert.True(window.bindGoogle!.isOn);
        // Google sign-in and Play Games share one link, so both toggles come on together, while
        // Game Center stays off.
        Assert.True(window.bindGPGS!.isOn);
        Assert.False(window.BindGameCenter);
        // The closed popup still holds its last text, which proves that the wait was shown for the
        // link after the sign-in.
        Assert.Equal(Gui("loading_link"), world.Lobby.Settings.Loading.View!.loadingMessage!.text);
    }

    [Theory]
    [InlineData("google")]
    [InlineData("facebook")]
    public void A_failed_sign_in_shows_its_service_and_error_and_the_toggle_resets(string service)
    {
        WithAccount();
        var window = Open();
        provider.Interactive = () => SignInAnswer.Failure;

        // The sign-in fails before any link is asked for, so the message names the service and not
        // the login server.
        Flip(service == "google" ? window.bindGoogle! : window.bindFacebook!);
        var text = CloseMessage();

        // Only the first line is fixed; the error after the line break comes from the sign-in
        // itself.
        Assert.StartsWith(Gui("FAILED_TO_CONNECT_" + service.ToUpperInvariant()) + "\n", text, StringComparison.Ordinal);
        Assert.False(service == "google" ? window.bindGoogle!.isOn : window.bindFacebook!.isOn);
    }

    [Fact]
    public void An_identity_bound_to_another_account_is_shown_as_the_server_error_and_resets()
    {
        // Another account takes the Google identity first.
        var name = "taken-" + Guid.NewGuid().ToString("N")[..10];
        WithAccount();
        // A second user made straight on the identity service, without touching the user signed in
        // to the client.
        var other = TestLoginServer.Identity.SignUp();
        PlayerProfil? otherProfile = null;
        AccountManager.GetProfilByFirebaseToken(other.IdToken, p => otherProfile = p, e => Assert.Fail(e));
        Wait("the other account", () => otherProfile is not null);
        string? bound = null;
        // Binds the identity to the other account under the same name that the player's own
        // sign-in uses below, so the server meets it twice.
        AccountManager.LinkAccountWithGPGS(other.IdToken, provider.Token(name, "gpgs"), a => bound = a, e => Assert.Fail(e));
        Wait("the other account bound", () => bound is not null);
        // Those answers replaced the current profile: take this player's back.
        WithAccount();
        var window = Open();
        // The sign-in itself succeeds here; it is the link after it that the server turns down.
        provider.Interactive = () => SignInAnswer.Account(name);

        Flip(window.bindGPGS!);
        var text = CloseMessage();

        Assert.Equal(Gui("LINK_IDENTITY_ALREADY_BOUND"), text);
        Assert.False(window.bindGPGS!.isOn);
    }

    [Fact]
    public void Unlinking_facebook_signs_the_client_out_only_after_the_server_confirmed()
    {
        WithAccount();
        var window = Open();
        provider.Interactive = () => SignInAnswer.Account("fb-" + Guid.NewGuid().ToString("N")[..10]);
        Flip(window.bindFacebook!);
        Wait("linked", () => AccountManager.CurrentPlayerProfil!.facebookId.Length != 0 && !world.Lobby.Settings.Loading.IsPresenting);
        var facebook = SocialPlatformManager.GetClient("facebook")!;
        // Makes sure the client is signed in, or the sign-out checked below would prove nothing.
        Assert.True(facebook.IsAuthenticated());
        var signedInWhileWaiting = true;
        // The update is raised when the profile changes, so this samples the client as the
        // server's answer comes in. One sample of a signed-out client turns the flag false for
        // good.
        AccountManager.OnProfilUpdated += () => signedInWhileWaiting &= facebook.IsAuthenticated();

        // The toggle is on after the link, so the same tap now asks for the unlink.
        Flip(window.bindFacebook!);
        Wait("unlinked", () => AccountManager.CurrentPlayerProfil!.facebookId.Length == 0 && !world.Lobby.Settings.Loading.IsPresenting);
        world.Step(5);

        Assert.True(signedInWhileWaiting);
        Assert.False(facebook.IsAuthenticated());
        Assert.False(window.bindFacebook!.isOn);
        Assert.Equal(Gui("loading_unlink"), world.Lobby.Settings.Loading.View!.loadingMessage!.text);
    }

    [Fact]
    public void Reopening_keeps_the_controls_as_they_were_left_and_the_settings_follow_the_toggles()
    {
        var window = Open();
        var music = window.music!.isOn;
        // The damage and replay settings must follow the taps at once, without the popup being
        // closed.
        Flip(window.damage!);
        Flip(window.replay!);
        var prefs = world.Session.prefsManager;
        Assert.True(prefs.ShowDamage);
        Assert.True(prefs.Replay);

        world.Lobby.Settings.Stop();
        world.Until("closed", () => window.IsClosed, 120);
        // Changes the setting behind the popup's back. If reopening read the settings again, the
        // toggle would come up off; it must still be on.
        prefs.ShowDamage = false;
        Open();

        Assert.True(window.damage!.isOn);
        Assert.Equal(music, window.music!.isOn);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_page()
    {
        var window = Open();

        world.Tap(window.privacyButton!);
        world.Step(2);

        // Single also checks that one tap opened just one page.
        Assert.Equal(DeploymentSettings.Current.MakerWebAddress + "/privacy.html", Assert.Single(world.Browser.Opened).AbsoluteUri);
    }

    [Fact]
    public void The_language_list_stores_the_choice_and_reloads_the_tables()
    {
        var window = Open();
        world.Tap(window.language!);
        var languages = world.Lobby.Settings.Languages;
        world.Until("the language list", () => languages.View is { IsOpened: true }, 240);
        // Taken before the tap, while the list is open and its buttons are active.
        var german = languages.View!.ActiveButtons.First(b => b.Language == SystemLanguage.German);
        // Only languages whose tables ship are offered, in the supported order.
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.German }, languages.View.ActiveButtons.Select(b => b.Language));

        world.Tap(german);
        // The new tables load over several frames, so a text known in German serves as the sign
        // that they are in use.
        world.Until("the tables reloaded", () => Localisation.GetLocaleText("gui", "loading_unlink", "text") == "Verknüpfung wird entfernt…", 600);
        world.Until("the list closed", () => languages.View.IsClosed, 120);

        // The choice is kept as a number, 15 for German, both in the running manager and in
        // PlayerPrefs, from where a later start can read it.
        Assert.Equal(15, world.Session.prefsManager.Language);
        Assert.Equal(15, PlayerPrefs.GetInt(PlayerPrefsManager.DefaultLanguageKey));
        // The popup's own label must change too; it is compared by text id, so the wording in the
        // tables does not matter.
        Assert.Equal(PopupOptions.LanguageId(SystemLanguage.German), window.languageText!.id);
    }
}
