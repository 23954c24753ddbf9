/*
 * Talks to the login server through query strings and callbacks, and keeps the logged-in player's
 * profile in step with the profile of the signed-in identity. Init hooks login, logout and sign-in
 * changes; a login fetches the player's profile, a sign-in fetches the identity's profile and then
 * its login token. Whichever look-up ends last finds both results in CheckIdentityMatch, which
 * reports a mismatch, replaces an old link or binds the account. The results and the marks of
 * running work live in the current game's AccountManagerState, so Init has to run before the
 * profiles are followed.
 */
using System.Text.Json;
using Halvern.Manager;
using Kestrune.Debugging;
using Kestrune.Runner;
using Kestrune.Social;
using Services.Backend;

namespace Halvern.Account;

/// <summary>
/// The client of the login server: profiles by link or by ID token, login tokens for a sign-in service's token, and
/// links of the account to sign-in services. It follows two profiles, the logged-in player's and the one bound to the
/// device's sign-in identity, and reconciles them quietly: an unsecured account is bound to the signed-in identity,
/// an old games link is replaced, and an identity of another account is reported. Query values are escaped.
/// </summary>
public static class AccountManager
{
    /// <summary>The login token of the account bound to the device's sign-in identity; empty when none is known.</summary>
    public static string SocialLoginToken => State.socialLoginToken;

    /// <summary>The account bound to the device's sign-in identity, or null.</summary>
    public static PlayerProfil? SocialIdentityProfil => State.socialIdentityProfil;

    /// <summary>The platform name of the signed-in sign-in client; empty while nobody is signed in.</summary>
    public static string SocialService => State.socialService;

    /// <summary>The signed-in identity belongs to another account than the current one.</summary>
    public static event Action? onAccountMismatch { add => State.onAccountMismatch += value; remove => State.onAccountMismatch -= value; }

    /// <summary>The identity's account and login token are known.</summary>
    public static event Action? onSocialIdentityResolved
    {
        // The listeners are kept in the current game's state, so a removal finds its delegate only
        // while the game it was added under is current.
        add => State.onSocialIdentityResolved += value;
        remove => State.onSocialIdentityResolved -= value;
    }

    /// <summary>Raised after every assignment of <see cref="CurrentPlayerProfil"/>.</summary>
    public static Action? OnProfilUpdated { get => State.onProfilUpdated; set => State.onProfilUpdated = value; }

    /// <summary>The logged-in player's account; assigning it follows the identity's profile.</summary>
    public static PlayerProfil? CurrentPlayerProfil
    {
        get => State.currentPlayerProfil;
        set
        {
            State.currentPlayerProfil = value;
            if (value is not null && SocialPlatformManager.IsAuthenticated())
            {
                // The account carries the signed-in user's id, so it is the identity's account
                // too, and both fields then hold the same object.
                if (value.gpgsId == SocialPlatformManager.GetUserId())
                {
                    State.socialIdentityProfil = value;
                }
                else if (SocialIdentityProfil is not null && value.gpgsId.Length == 0 && SocialIdentityProfil.id == value.id)
                {
                    // The same account came back without its link, as after an unlink: the
                    // identity has no account any more. With null here CheckIdentityMatch may bind
                    // it again, where the old profile would hold it back.
                    State.socialIdentityProfil = null;
                }
            }
            // Runs for null as well, so listeners also hear of the clearing at login and logout.
            State.onProfilUpdated?.Invoke();
        }
    }

    /// <summary>
    /// The login server's address, ending in exactly one "/": the client setting, else (before the login screen first
    /// stored it, as during a new install's first battle) the device's or the deployment's address.
    /// </summary>
    public static string SERVER_IP
    {
        get
        {
            var address = SettingsManager.GetValue("gameclient", "loginurl", ServiceInitialisation.GetDefaultLoginUrl());
            return address.EndsWith('/') ? address : address + "/";
        }
    }

    /// <summary>True while a current profile has no link and no automatic binding runs.</summary>
    public static bool IsAccountUnsecured() =>
        State.currentPlayerProfil is { gpgsId.Length: 0, gamecenterId.Length: 0, facebookId.Length: 0 } && !State.autoBinding;

    /// <summary>True when the current account is linked to any sign-in service.</summary>
    public static bool IsCurrentProfilBound =>
        State.currentPlayerProfil is { } profile && (profile.facebookId.Length != 0 || profile.gamecenterId.Length != 0 || profile.gpgsId.Length != 0);

    /// <summary>True when both profiles are known and are different accounts.</summary>
    public static bool IsThereAccountToRestore() =>
        State.currentPlayerProfil is { } current && SocialIdentityProfil is { } identity && current.id != identity.id;

    /// <summary>Starts following the profiles, once.</summary>
    public static void Init()
    {
        // A second call would subscribe the handlers twice, and each login would then fetch the
        // profile twice.
        if (State.initialised)
        {
            return;
        }
        State.initialised = true;
        // Called once by hand, because a sign-in completed before the subscription below raises no
        // further event.
        OnAuthenticationChanged();
        PluginManager.OnPlayerLogin += OnPlayerLogin;
        PluginManager.OnPlayerLogout += OnPlayerLogout;
        SocialPlatformManager.OnAuthenticationChanged += OnAuthenticationChanged;
    }

    public static void ClearIdentity()
    {
        State.socialLoginToken = string.Empty;
        State.socialIdentityProfil = null;
        // Marks the identity as unknown, not as absent: CheckIdentityMatch does nothing while this
        // is set, and the next login starts a new look-up if the device is signed in.
        State.identityFailed = true;
    }

    public static void ForceSocialProfilRefresh()
    {
        // Clearing comes first so that old values are not read while the request runs. If a
        // look-up is already under way, it goes on and no second one starts.
        ClearIdentity();
        RefreshSocialIdentity();
    }

    public static void GetProfilByGPGSID(string id, Action<PlayerProfil>? onSuccess, Action<string>? onError) =>
        GetProfil("getplayerprofile?gpgsid=" + Escape(id), onSuccess, onError);

    public static void GetProfilFacebookID(string id, Action<PlayerProfil>? onSuccess, Action<string>? onError) =>
        GetProfil("getplayerprofile?facebookid=" + Escape(id), onSuccess, onError);

    public static void GetProfilByGameCenterID(string id, Action<PlayerProfil>? onSuccess, Action<string>? onError) =>
        GetProfil("getplayerprofile?gamecenterid=" + Escape(id), onSuccess, onError);

    public static void GetProfilByFirebaseToken(string token, Action<PlayerProfil>? onSuccess, Action<string>? onError) =>
        SendRequest(SERVER_IP + "getplayerprofile?token=" + Escape(token), body =>
        {
            // The current profile is assigned before the caller's callback, so the callback can
            // rely on it; OnPlayerLogin does so when it goes on to compare the accounts.
            UpdateProfil(body);
            ReadProfil(body, onSuccess, onError);
        }, onError);

    public static void RestoreFromGPGS(string token, Action<string>? onSuccess, Action<string>? onError) =>
        RestoreFromService("getlogintoken?gpgstoken=" + Escape(token), onSuccess, onError);

    public static void RestoreFromOldGPGS(string token, Action<string>? onSuccess, Action<string>? onError) =>
        RestoreFromService("getlogintoken?gpgsoldtoken=" + Escape(token), onSuccess, onError);

    public static void RestoreFromFacebook(string token, Action<string>? onSuccess, Action<string>? onError) =>
        RestoreFromService("getlogintoken?facebooktoken=" + Escape(token), onSuccess, onError);

    public static void RestoreFromGameCenter(string token, Action<string>? onSuccess, Action<string>? onError) =>
        RestoreFromService("getlogintoken?gamecentertoken=" + Escape(token), onSuccess, onError);

    /// <summary>
    /// The first token stands for the player's own account, the second for the service account to
    /// attach. The raw answer goes to the success callback after any profile in it has been taken
    /// over.
    /// </summary>
    public static void LinkAccountWithGPGS(string idToken, string token, Action<string>? onSuccess, Action<string>? onError) =>
        Link(string.Format(System.Globalization.CultureInfo.InvariantCulture, "extlink?token={0}&gpgstoken={1}", Escape(idToken), Escape(token)), onSuccess, onError);

    public static void LinkAccountWithFacebook(string idToken, string token, Action<string>? onSuccess, Action<string>? onError) =>
        Link(string.Format(System.Globalization.CultureInfo.InvariantCulture, "extlink?token={0}&facebooktoken={1}", Escape(idToken), Escape(token)), onSuccess, onError);

    public static void LinkAccountWithGameCenter(string idToken, string token, Action<string>? onSuccess, Action<string>? onError) =>
        Link(string.Format(System.Globalization.CultureInfo.InvariantCulture, "extlink?token={0}&gamecentertoken={1}", Escape(idToken), Escape(token)), onSuccess, onError);

    public static void UnlinkAccountFromGPGS(string idToken, Action<string>? onSuccess, Action<string>? onError) => Unlink(idToken, "gpgstoken", onSuccess, onError);

    public static void UnlinkAccountFromFacebook(string idToken, Action<string>? onSuccess, Action<string>? onError) => Unlink(idToken, "facebooktoken", onSuccess, onError);

    public static void UnlinkAccountFromGameCenter(string idToken, Action<string>? onSuccess, Action<string>? onError) => Unlink(idToken, "gamecentertoken", onSuccess, onError);

    /// <summary>Records a resolved identity as a look-up would (tests).</summary>
    internal static void Resolve(PlayerProfil profile, string service, string loginToken)
    {
        // Sets the results and tells the listeners, but leaves the look-up marks alone and does
        // not run CheckIdentityMatch.
        State.socialIdentityProfil = profile ?? throw new ArgumentNullException(nameof(profile));
        State.socialService = service ?? string.Empty;
        State.socialLoginToken = loginToken ?? string.Empty;
        State.onSocialIdentityResolved?.Invoke();
    }

    /// <summary>
    /// Looked up at each use, so a callback writes to the game that is current when the answer
    /// arrives.
    /// </summary>
    private static AccountManagerState State => GameState.Current.Account;

    /// <summary>
    /// Null becomes an empty value, since EscapeDataString throws on null; the parameter's name
    /// still goes out.
    /// </summary>
    private static string Escape(string value) => Uri.EscapeDataString(value ?? string.Empty);

    private static void SendRequest(string address, Action<string>? onSuccess, Action<string>? onError) =>
        CoroutineHolder.ExecuteOperation(new LoginServerRequest(address, onSuccess, onError));

    private static void GetProfil(string pathAndQuery, Action<PlayerProfil>? onSuccess, Action<string>? onError) =>
        SendRequest(SERVER_IP + pathAndQuery, body => ReadProfil(body, onSuccess, onError), onError);

    private static void ReadProfil(string body, Action<PlayerProfil>? onSuccess, Action<string>? onError)
    {
        // An answer that arrives but holds no profile is turned into an error here, so a success
        // callback gets a profile that is not null.
        if (Parse(body) is not { } profile)
        {
            onError?.Invoke("Failed to read json");
            return;
        }
        onSuccess?.Invoke(profile);
    }

    /// <summary>
    /// Gives null for a blank body, for the JSON literal null and for malformed JSON, so callers
    /// need one check and no exception handling.
    /// </summary>
    private static PlayerProfil? Parse(string body)
    {
        if (string.IsNullOrWhiteSpace(body))
        {
            return null;
        }
        try
        {
            var profile = JsonSerializer.Deserialize(body, PlayerProfilJson.Default.PlayerProfil);
            if (profile is not null)
            {
                // JSON can set these to null despite their declared types. The link checks read
                // Length directly, so a link sent as null must become an empty text, which means
                // "not linked".
                profile.name ??= string.Empty;
                profile.id ??= string.Empty;
                profile.gpgsId ??= string.Empty;
                profile.facebookId ??= string.Empty;
                profile.gamecenterId ??= string.Empty;
            }
            return profile;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void UpdateProfil(string body)
    {
        // An answer that comes in after logout is dropped, so it cannot bring the old player's
        // profile back; an unreadable one leaves the current profile as it is.
        if (State.loggedIn && Parse(body) is { } profile)
        {
            CurrentPlayerProfil = profile;
        }
    }

    private static void Link(string pathAndQuery, Action<string>? onSuccess, Action<string>? onError) =>
        SendRequest(SERVER_IP + pathAndQuery, body =>
        {
            UpdateProfil(body);
            onSuccess?.Invoke(body);
        }, onError);

    /// <summary>
    /// Only the parameter's name tells the server which service to detach; its value is a plain 0,
    /// as in "extunlink?token=T&amp;gpgstoken=0". Going through Link takes over the profile in the
    /// answer.
    /// </summary>
    private static void Unlink(string idToken, string service, Action<string>? onSuccess, Action<string>? onError) =>
        Link(string.Format(System.Globalization.CultureInfo.InvariantCulture, "extunlink?token={0}&{1}=0", Escape(idToken), service), onSuccess, onError);

    /// <summary>
    /// Works in two stages: the server's whole answer is the custom token, which then signs the
    /// player in. Success is reported only after that sign-in, with an empty text, and a failure of
    /// either stage reaches onError.
    /// </summary>
    private static void RestoreFromService(string pathAndQuery, Action<string>? onSuccess, Action<string>? onError) =>
        SendRequest(SERVER_IP + pathAndQuery, loginToken => FirebaseAuthentication.SignWithCustomToken(loginToken, () =>
        {
            PluginManager.LogAnalytics("login_restore");
            onSuccess?.Invoke(string.Empty);
        }, failure => onError?.Invoke(Messages(failure)), CancellationToken.None), onError);

    private static string Messages(Exception failure)
    {
        if (failure is not AggregateException aggregate)
        {
            return failure.Message;
        }
        // Nested aggregates are flattened first, and each message ends with a line break: failures
        // "a" and "b" give "a\nb\n". A single plain exception gets no break.
        return string.Concat(aggregate.Flatten().InnerExceptions.Select(inner => inner.Message + "\n"));
    }

    private static void OnAuthenticationChanged()
    {
        if (!SocialPlatformManager.IsAuthenticated())
        {
            // Signing out empties only the service name; the profile and login token found last
            // stay until they are replaced or cleared.
            State.socialService = string.Empty;
            return;
        }
        State.socialService = SocialPlatformManager.DefaultService;
        RefreshSocialIdentity();
    }

    private static void RefreshSocialIdentity()
    {
        // One look-up at a time. The mark is taken back by OnIdentityResolved or OnIdentityError,
        // so each new way out of the chain below must end in one of them.
        if (State.refreshing)
        {
            return;
        }
        State.refreshing = true;
        GetProfilByGPGSID(SocialPlatformManager.GetUserId() ?? string.Empty, profile =>
        {
            if (profile is null)
            {
                OnIdentityError("PROFIL_NULL");
                return;
            }
            // Stored before the login token is asked for, so the profile can be known while the
            // token is still missing or its request has failed.
            State.socialIdentityProfil = profile;
            SocialPlatformManager.GetToken(token => SendRequest(SERVER_IP + "getlogintoken?" + "gpgstoken" + "=" + Escape(token), loginToken =>
            {
                State.socialLoginToken = loginToken;
                OnIdentityResolved();
            }, OnIdentityError), OnIdentityError);
        }, OnIdentityError);
    }

    private static void OnIdentityResolved()
    {
        // Both marks are reset before the listeners and the check run, because CheckIdentityMatch
        // returns at once while either is set.
        State.identityFailed = false;
        State.refreshing = false;
        State.onSocialIdentityResolved?.Invoke();
        CheckIdentityMatch();
    }

    private static void OnIdentityError(string error)
    {
        State.refreshing = false;
        // "ID_NOT_FOUND" is a valid answer: no account belongs to this identity, so the check may
        // go on to bind the current one. Other errors, such as "PROFIL_NULL", leave the question
        // open until a later look-up.
        State.identityFailed = error != "ID_NOT_FOUND";
        if (!State.identityFailed)
        {
            CheckIdentityMatch();
        }
    }

    private static void OnPlayerLogin()
    {
        CurrentPlayerProfil = null;
        // Has to be set before the request below is answered, since UpdateProfil ignores profiles
        // while nobody is logged in.
        State.loggedIn = true;
        FirebaseAuthentication.GetToken(token => GetProfilByFirebaseToken(token, _ =>
        {
            // A look-up that failed earlier is tried again and runs the check itself when it ends;
            // otherwise the check can run now.
            if (SocialPlatformManager.IsAuthenticated() && State.identityFailed)
            {
                RefreshSocialIdentity();
            }
            else
            {
                CheckIdentityMatch();
            }
        }, null), failure => DebugLogger.LogException(failure), refresh: false);
    }

    private static void OnPlayerLogout()
    {
        CurrentPlayerProfil = null;
        State.loggedIn = false;
    }

    private static void CheckIdentityMatch()
    {
        if (State.refreshing || !State.loggedIn || State.currentPlayerProfil is null || State.identityFailed)
        {
            return;
        }
        // The order matters: a mismatch ends the check first, so no link is changed while the
        // identity belongs to another account. An old link comes next, because an account that has
        // one does not count as unsecured.
        if (IsThereAccountToRestore())
        {
            State.onAccountMismatch?.Invoke();
            return;
        }
        if (HasOldLink(State.currentPlayerProfil))
        {
            CheckUnlinkOldGPGS();
            return;
        }
        if (SocialIdentityProfil is null && SocialPlatformManager.IsAuthenticated() && IsAccountUnsecured())
        {
            AutoBind();
        }
    }

    /// <summary>An old games link: its id begins with "g" or "a_".</summary>
    internal static bool HasOldLink(PlayerProfil profile) =>
        profile.gpgsId.Length != 0 && (profile.gpgsId.StartsWith('g') || profile.gpgsId.StartsWith("a_", StringComparison.Ordinal));

    private static void CheckUnlinkOldGPGS()
    {
        var signedIn = SocialPlatformManager.GetUserId();
        // Goes on only if the old link differs from the signed-in id and no account is known for
        // that id. With a link "g12" and the signed-in id "345", "g12" is removed and AutoBind
        // then links "345".
        if (State.currentPlayerProfil is null || !HasOldLink(State.currentPlayerProfil) || string.IsNullOrEmpty(signedIn)
            || signedIn == State.currentPlayerProfil.gpgsId || State.identityFailed || SocialIdentityProfil is not null)
        {
            return;
        }
        FirebaseAuthentication.GetToken(idToken => UnlinkAccountFromGPGS(idToken, _ => AutoBind(), null), null, refresh: true);
    }

    private static void AutoBind()
    {
        if (State.autoBinding)
        {
            return;
        }
        // While this is set IsAccountUnsecured is false, so the account is not reported as
        // unsecured during the binding. Each way out below has to reset it, or no later binding
        // would start.
        State.autoBinding = true;
        if (FirebaseAuthentication.CurrentUser is null)
        {
            State.autoBinding = false;
            return;
        }
        // Serves as both success and error callback, as the mark must fall either way. On success
        // Link has already taken over the returned profile by then.
        void Done(string _) => State.autoBinding = false;
        FirebaseAuthentication.GetToken(idToken => SocialPlatformManager.GetToken(
            token => LinkAccountWithGPGS(idToken, token, Done, Done), Done), _ => State.autoBinding = false, refresh: true);
    }
}
