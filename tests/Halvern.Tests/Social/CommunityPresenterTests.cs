/*
 * Drives the community page of a running lobby: the friend ranking, the Facebook sign-in,
 * invitations and the chat button. A test builds its world through World, opens the lobby, takes
 * the presenter with Community and then taps buttons or calls the presenter, stepping the world
 * until the result shows. The sign-in provider is created while the world is being built, so it
 * can be used only after World has run. Deployment settings and social platform state are static
 * and outlive a single world, which is why Dispose restores the settings and forgets the provider.
 */
using Halvern.Account;
using Halvern.Tests.Account;
using Halvern.UI.Lobby.Community;
using Halvern.UI.Presenter;
using Kestrune.Localisation;
using Kestrune.Social;
using Services.Backend;
using Services.Social;

namespace Halvern.Tests.Social;

public sealed class CommunityPresenterTests : IDisposable
{
    /// <summary>
    /// Stays null in the tests of the pure merge rule, which need no lobby; hence the null checks
    /// in Dispose.
    /// </summary>
    private LobbyWorld? made;
    private LocalSignInProvider? provider;

    /// <summary>
    /// Read when the test object is built, before the chat test replaces the static settings, so
    /// that Dispose can put them back.
    /// </summary>
    private readonly Halvern.Manager.DeploymentSettings deployment = Halvern.Manager.DeploymentSettings.Current;

    public void Dispose()
    {
        Halvern.Manager.DeploymentSettings.Current = deployment;
        made?.Dispose();
        AccountSetup.Forget(provider);
    }

    private static LeaderboardPlayer P(string name, int medals, bool isPlayer = false) => new() { name = name, medals = medals, isPlayer = isPlayer };

    public static TheoryData<string, string> Merges => new()
    {
        // Entries added in order (name:medals, "*" marks the player); the list as shown.
        { "me*:10", "me*:10" },
        { "me*:10 ann:30 bob:20", "ann:30 bob:20 me*:10" },
        { "ann:30 ann:5", "ann:5" },
        { "me*:10 me2*:40", "me2*:40" },
        { "ann:30 bob:20 ann:50", "ann:50 bob:20" },
    };

    /// <summary>
    /// An entry replaces an earlier one that has its name or also marks the player, then the list
    /// is sorted by medals. "ann:30 ann:5" ends as ann:5, so the later entry wins even with fewer
    /// medals. "me*:10 me2*:40" leaves only me2, because the player mark matches although the names
    /// differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void Entries_of_one_name_and_the_players_own_replace_each_other_and_the_most_medals_lead(string added, string shown)
    {
        var list = new List<LeaderboardPlayer>();
        foreach (var part in added.Split(' '))
        {
            var (name, medals) = (part.Split(':')[0], int.Parse(part.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            CommunityPresenter.AddEntry(list, P(name.TrimEnd('*'), medals, name.EndsWith('*')));
        }

        Assert.Equal(shown, string.Join(" ", list.Select(e => e.name + (e.isPlayer ? "*" : "") + ":" + e.medals)));
    }

    /// <summary>
    /// The world is built on the first call only; a later call returns the same one and ignores its
    /// name argument.
    /// </summary>
    private LobbyWorld World(string playerName = "Ada") => made ??= new LobbyWorld(
        beforeLobby: fixture => fixture.Prepare(p => p.Name = playerName),
        beforeLogin: fixture => provider = AccountSetup.Clients(fixture));

    /// <summary>
    /// The presenter is a private field of the lobby and is found by its name as text, so renaming
    /// that field breaks these tests at run time and not at compile time.
    /// </summary>
    private CommunityPresenter Community(LobbyWorld world) =>
        (CommunityPresenter)typeof(LobbyPresenter).GetField("communityPresenter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(world.Lobby)!;

    /// <summary>
    /// The login server's store is shared between tests, so a random name keeps the links and
    /// friends of one test away from those of another.
    /// </summary>
    private static string NewAccountName() => "fb-" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>
    /// Signs in through the page's own button. It moves to page 3 only if the page is not already
    /// shown, and returns once the client is authenticated and three more steps have let the page
    /// react.
    /// </summary>
    private void SignInFacebook(LobbyWorld world, CommunityView page, string? account = null)
    {
        if (!page.isFullScreen)
        {
            world.GoToPage(3, page);
        }
        var name = account ?? NewAccountName();
        // The provider's answer has to be in place before the tap that starts the sign-in.
        provider!.Interactive = () => SignInAnswer.Account(name);
        world.Tap(page.facebookBtn!);
        AccountSetup.Wait(world, "signed in to Facebook", () => SocialPlatformManager.GetClient("facebook")!.IsAuthenticated());
        world.Step(3);
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("", "default_playername")]
    public void After_the_facebook_sign_in_the_button_gives_way_to_the_invite_and_the_account_is_linked(string name, string shown)
    {
        var world = World(name);
        world.OpenLobby();
        AccountSetup.WithAccount(world);
        var community = Community(world);
        var page = community.View!;
        Assert.True(page.facebookBtn!.gameObject.activeSelf);

        SignInFacebook(world, page);
        // Being signed in is not yet being linked: the game account receives its Facebook id
        // separately, so this needs a wait of its own.
        AccountSetup.Wait(world, "linked to Facebook", () => AccountManager.CurrentPlayerProfil!.facebookId.Length != 0);

        Assert.False(page.facebookBtn.gameObject.activeSelf);
        var own = Assert.Single(community.Leaderboard);
        Assert.True(own.isPlayer);
        // A player without a name is listed under the localised text of the "default_playername"
        // key; any other name is shown as it is.
        Assert.Equal(name.Length == 0 ? Localisation.GetLocaleText("gui", shown, "text") : shown, own.name);
    }

    [Fact]
    public void Selecting_the_page_twice_within_ten_minutes_asks_for_the_friends_once_but_refreshes_the_player_both_times()
    {
        var world = World();
        world.OpenLobby();
        var community = Community(world);
        var page = community.View!;
        SignInFacebook(world, page);
        var sdk = (LocalFacebookSdk)SocialPlatformManager.Facebook!;
        // The baseline is taken after the sign-in, so requests made by the sign-in itself do not
        // count.
        var asked = sdk.GraphRequests;

        world.Fixture.Prepare(p => p.Medals = 777);
        // Without the cached friends, only the page's own ten minutes keep it from asking again.
        Kestrune.Social.SocialPlatformManager.State.facebookFriends = null;
        // Leaving for the battle page and coming back is what selects the community page a second
        // time.
        world.GoToPage(2, world.Lobby.Battle.View!);
        world.GoToPage(3, page);

        Assert.Equal(asked, sdk.GraphRequests);
        // The new medals show that the player's own entry was refreshed although no request went
        // out.
        Assert.Equal(777, Assert.Single(community.Leaderboard).medals);
    }

    [Fact]
    public void The_invite_button_sends_an_app_request_with_the_invitation_text()
    {
        var world = World();
        world.OpenLobby();
        var community = Community(world);
        var page = community.View!;
        SignInFacebook(world, page);

        world.Tap(page.inviteBtn!);
        world.Step(2);

        Assert.Equal(Localisation.GetLocaleText("gui", "invite_body", "text"), Assert.Single(((LocalFacebookSdk)SocialPlatformManager.Facebook!).AppRequests));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_invite_by_link_mails_the_short_link_and_keeps_it_or_says_links_are_unsupported(bool enabled)
    {
        var world = World();
        world.OpenLobby();
        AccountSetup.WithAccount(world);
        var community = Community(world);
        var wasEnabled = FirebaseDynamicLinks.Enabled;
        // The test can switch links off but never forces them on when the settings did not start
        // them.
        FirebaseDynamicLinks.Enabled = enabled && wasEnabled;

        community.Invite();
        if (enabled)
        {
            // The mail does not open at once, so the world is stepped until the browser has been
            // given an address.
            global::TestSupport.BackgroundAnswer.Wait("the invite mail", () => world.Step(), () => world.Browser.Opened.Count != 0);
        }

        if (enabled)
        {
            Assert.True(wasEnabled, "deep links did not start with the loopback settings");
            var mail = Assert.Single(world.Browser.Opened);
            Assert.Equal("mailto", mail.Scheme);
            var stored = world.Session.prefsManager.InviteURI!;
            // The link travels inside the mailto address in escaped form, so the stored link must
            // be escaped before it can be found there.
            Assert.Contains(Uri.EscapeDataString(stored), mail.OriginalString, StringComparison.Ordinal);
            // With a stored link the second invitation needs only two steps and no waiting, and
            // the stored link stays the same.
            community.Invite();
            world.Step(2);
            Assert.Equal(2, world.Browser.Opened.Count);
            Assert.Equal(stored, world.Session.prefsManager.InviteURI);
        }
        else
        {
            world.Until("the unsupported message", () => LobbyWorld.Opened<Halvern.Windows.PopupMessage>() is not null, 240);
            Assert.Equal(Localisation.GetLocaleText("gui", "UNSUPPORTED", "text"), LobbyWorld.Opened<Halvern.Windows.PopupMessage>()!.Message);
            Assert.Empty(world.Browser.Opened);
        }
    }

    [Fact]
    public void An_addfriend_link_reads_the_inviting_player_and_changes_nothing()
    {
        var world = World();
        world.OpenLobby();
        var community = Community(world);
        var before = community.Leaderboard.Count;

        // The link is built and received by the same class, so the test covers both writing the
        // "userid" value and reading it back.
        FirebaseDynamicLinks.Receive(new Uri(FirebaseDynamicLinks.BuildLink("addfriend", new Dictionary<string, string> { ["userid"] = "friend-7" })));

        Assert.Equal("friend-7", CommunityPresenter.LastInvitingUser);
        Assert.Equal(before, community.Leaderboard.Count);
    }

    [Theory]
    [InlineData("https://chat.example.test/invite/halvern", true)]
    [InlineData("http://127.0.0.1/chat", true)]
    [InlineData("http://chat.example.test/invite/halvern", false)]
    [InlineData("file:///etc/passwd", false)]
    public void The_chat_button_opens_the_chat_address_only_over_https_or_on_this_machine(string address, bool opened)
    {
        // The address is set before the world is built, so it is in force for the whole life of
        // the lobby.
        Halvern.Manager.DeploymentSettings.Current = new Halvern.Manager.DeploymentSettings { CommunityChatUrl = address };
        var world = World();
        world.OpenLobby();
        var page = Community(world).View!;
        world.GoToPage(3, page);

        world.Tap(page.discordBtn!);
        world.Step(3);

        // Comparing the whole list also catches an address that was opened twice.
        Assert.Equal(opened ? [address] : [], world.Browser.Opened.Select(u => u.OriginalString));
    }

    [Fact]
    public void A_provider_friend_with_a_game_account_joins_the_ranking_and_one_without_is_left_out()
    {
        var world = World();
        world.OpenLobby();
        AccountSetup.WithAccount(world);
        var community = Community(world);
        var page = community.View!;
        var me = NewAccountName();
        provider!.MakeFriends(me, me + "-plays");
        provider.MakeFriends(me, me + "-nogame");
        var store = TestSupport.TestLoginServer.Shared.Store;
        // Only the "-plays" friend gets a game account linked to its Facebook id. The "-nogame"
        // friend exists at the provider alone and must be missing from the ranking.
        Assert.True(store.Link(store.CreateAccount().UserId, global::LoginServer.LinkKind.Facebook, provider.Account(me + "-plays").FacebookId, out _));

        SignInFacebook(world, page, me);
        // Two entries are the player and the one friend who plays.
        AccountSetup.Wait(world, "the friend in the ranking", () => community.Leaderboard.Count == 2);

        Assert.Single(community.Leaderboard, e => e.isPlayer);
        Assert.False(page.nofriends!.activeSelf);
        Assert.Equal(1, ((LocalFacebookSdk)SocialPlatformManager.Facebook!).GraphRequests);
    }
}
