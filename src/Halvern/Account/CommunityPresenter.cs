using Engine.Diagnostics;
using Halvern.Account;
using Halvern.Manager;
using Halvern.UI.Lobby.Community;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.Social;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.UI.Presenter;

/// <summary>
/// The community page: the player among the Facebook friends who play, ranked by medals; the Facebook sign-in that
/// makes the friend list available; invitations; and other players' profiles. The friend list is fetched at most
/// once per ten minutes of server time.
/// </summary>
public sealed class CommunityPresenter : Presenter<CommunityView>
{
    /// <summary>The shortest wait between two friend-list fetches, in server time.</summary>
    public static readonly TimeSpan FriendsRefresh = TimeSpan.FromMinutes(10);

    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly PlayerPrefsManager playerPrefsManager;
    private readonly List<LeaderboardPlayer> leaderboard = new();
    private readonly ISocialPlatform? facebookClient;
    private readonly Action onFacebook;
    private readonly Action onInvite;
    private readonly Action onPageSelected;
    private readonly Action onDiscord;
    private readonly Action<string> onPlayerSelected;
    private DateTime lastUpdate = DateTime.MinValue;
    private readonly PlayerProfileOpener profiles;
    private MessagePresenter? messagePresenter;

    public CommunityPresenter(IViewManager viewManager, ICardManager cardManager, IPlayerManager playerManager, PlayerPrefsManager playerPrefsManager)
        : base(viewManager)
    {
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        profiles = new PlayerProfileOpener(viewManager, playerManager, cardManager);
        this.playerPrefsManager = playerPrefsManager ?? throw new ArgumentNullException(nameof(playerPrefsManager));
        facebookClient = SocialPlatformManager.GetClient("facebook");
        shouldStack = false;
        onFacebook = OnFacebook;
        onInvite = OnInvite;
        onPageSelected = UpdateFriendsLeaderboard;
        onDiscord = OnChat;
        onPlayerSelected = OnPlayerSelected;
    }

    /// <summary>The community chat in the system browser; a cleartext address from elsewhere could be swapped on the way.</summary>
    private static void OnChat()
    {
        var address = DeploymentSettings.Current.CommunityChatUrl;
        if (!WebViewPresenter.IsAllowed(address))
        {
            Log.Warning("community page: the chat address is neither https nor on this machine; nothing opened");
            return;
        }
        Kestrune.Util.System.OpenWebPage(address);
    }

    /// <summary>The entries shown, in display order (tests).</summary>
    public IReadOnlyList<LeaderboardPlayer> Leaderboard => leaderboard;

    /// <summary>The profile popup opened last (tests).</summary>
    public PlayerProfilePresenter? Profile => profiles.Current;

    /// <summary>The user id of the last "addfriend" link received (tests).</summary>
    public static string? LastInvitingUser { get; private set; }

    /// <summary>The route of a friend invitation: it reads the inviting player's id and does nothing else.</summary>
    [FirebaseDynamicLinks.Link("addfriend")]
    public static void AddFriend(Dictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        LastInvitingUser = parameters.TryGetValue("userid", out var user) ? user : null;
        Log.Info("community: a friend invitation arrived");
    }

    /// <summary>Invites by link: an e-mail with the short form of this player's friend link (built once and kept).</summary>
    public void Invite()
    {
        if (!IsPresenting)
        {
            return;
        }
        if (!FirebaseDynamicLinks.Enabled)
        {
            messagePresenter?.Dispose();
            messagePresenter = new MessagePresenter(viewManager, Gui("UNSUPPORTED"));
            messagePresenter.Present();
            return;
        }
        PluginManager.LogAnalytics("invite_friend");
        if (playerPrefsManager.InviteURI is { Length: > 0 } stored)
        {
            SendInvite(stored);
            return;
        }
        if (FirebaseAuthentication.CurrentUser is not { } user)
        {
            return;
        }
        var link = FirebaseDynamicLinks.GetDynamicLink(FirebaseDynamicLinks.BuildLink("addfriend", new Dictionary<string, string> { ["userid"] = user.UserId }));
        // The answer is handed to the main thread before it reaches the preferences.
        FirebaseDynamicLinks.GetShortLink(link, shortLink =>
        {
            if (shortLink is null)
            {
                return;
            }
            playerPrefsManager.InviteURI = shortLink.AbsoluteUri;
            SendInvite(shortLink.AbsoluteUri);
        });
    }

    protected override void Setup()
    {
        view!.FacebookVisible = !(facebookClient?.IsAuthenticated() ?? false);
        view.onFacebook += onFacebook;
        view.onInvite += onInvite;
        view.onPageSelected += onPageSelected;
        view.onDiscord += onDiscord;
        view.onPlayerSelected += onPlayerSelected;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        UpdateFriendsLeaderboard();
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        messagePresenter?.Dispose();
        messagePresenter = null;
        profiles.Dispose();
        if (view is not null)
        {
            view.onFacebook -= onFacebook;
            view.onInvite -= onInvite;
            view.onPageSelected -= onPageSelected;
            view.onDiscord -= onDiscord;
            view.onPlayerSelected -= onPlayerSelected;
        }
    }

    private static string Gui(string id) => Localisation.GetLocaleText("gui", id, "text");

    private static void SendInvite(string address) =>
        Kestrune.Util.System.ComposeMail(Gui("invite_subject"), Gui("invite_body") + "\n" + address);

    private void OnFacebook()
    {
        if (!IsPresenting || facebookClient is null)
        {
            return;
        }
        facebookClient.Login(() =>
        {
            if (!IsPresenting || view is null)
            {
                return;
            }
            view.FacebookVisible = false;
            SilentLink();
            UpdateFriendsLeaderboard();
        }, null, silent: false);
    }

    private void OnInvite() => FacebookClient.AppRequest(Gui("invite_body"));

    // Links the account to the Facebook identity just signed in, when it has none; failures are silent.
    private void SilentLink()
    {
        if (FirebaseAuthentication.CurrentUser is null || AccountManager.CurrentPlayerProfil is not { facebookId.Length: 0 } || facebookClient is null)
        {
            return;
        }
        FirebaseAuthentication.GetToken(idToken => facebookClient.GetToken(token => AccountManager.LinkAccountWithFacebook(idToken, token, null, null), null), null, refresh: false);
    }

    private void UpdateFriendsLeaderboard()
    {
        if (!IsPresenting || facebookClient is null || !facebookClient.IsAuthenticated())
        {
            return;
        }
        if (playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        Add(new LeaderboardPlayer
        {
            name = string.IsNullOrEmpty(player.name) ? Gui("default_playername") : player.name,
            medals = (int)player.medals,
            level = (int)player.level,
            isPlayer = true,
        });
        var now = PluginManager.ServerTime;
        if (now - lastUpdate < FriendsRefresh)
        {
            return;
        }
        lastUpdate = now;
        facebookClient.GetFriends(friends =>
        {
            if (!IsPresenting)
            {
                return;
            }
            foreach (var friend in friends)
            {
                AccountManager.GetProfilFacebookID(friend.GetUserId() ?? string.Empty, profile =>
                {
                    if (IsPresenting)
                    {
                        Add(new LeaderboardPlayer { name = profile.name, level = profile.level, medals = profile.medals, isPlayer = false });
                    }
                }, null);
            }
        });
    }

    /// <summary>Adds <paramref name="entry"/>, replacing the first of the same name (or the player's own), most medals first.</summary>
    public static void AddEntry(List<LeaderboardPlayer> entries, LeaderboardPlayer entry)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(entry);
        var same = entries.FindIndex(e => e.name == entry.name || (entry.isPlayer && e.isPlayer));
        if (same >= 0)
        {
            entries.RemoveAt(same);
        }
        entries.Add(entry);
        entries.Sort(static (a, b) => b.medals.CompareTo(a.medals));
    }

    private void Add(LeaderboardPlayer entry)
    {
        AddEntry(leaderboard, entry);
        if (view is not null)
        {
            view.Leaderboard = [.. leaderboard];
        }
    }

    private void OnPlayerSelected(string name)
    {
        if (!IsPresenting)
        {
            return;
        }
        profiles.Open(name);
    }
}
