/*
 * Connects the settings window to the stored preferences, the two audio managers and
 * AccountManager. Setup fills the window and attaches the handlers; OnDisposing takes them off
 * again and disposes the popups created in the constructor. Bind sends a toggle to Link or Unlink,
 * which fetch tokens through nested callbacks and then call AccountManager. Success, error and
 * exception leave that chain through CloseLoading, which holds the next step back until the wait
 * popup has closed. RefreshAccount then writes the account's state to the window again.
 */
using Halvern.Account;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Localisation;
using Kestrune.Social;
using Kestrune.UI.View;
using Services.Backend;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>
/// The lobby's settings: music, sound, damage numbers, replays, language, the account's links to sign-in services,
/// support, privacy and restore. A link or unlink runs as a chain behind a wait popup; every failure is shown and
/// ends with the account part shown again as the login server has it, so toggles that did not take effect reset.
/// </summary>
public sealed class OptionsPresenter : Presenter<PopupOptions>
{
    private readonly MusicManager? musicManager;
    private readonly SoundManager? soundManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly RestoreAccountPresenter restorePresenter;
    private readonly LoadingPresenter loadingPresenter;
    private readonly MessagePresenter messagePresenter;
    private readonly ExceptionPresenter exceptionPresenter;
    private readonly LanguagePresenter languagePresenter;
    /// <summary>
    /// The handlers are kept in fields because Setup adds them and OnDisposing removes them: a
    /// lambda written afresh at the removal would not match the one that was added.
    /// </summary>
    private readonly Action refresh;
    private readonly Action<bool> onDamage;
    private readonly Action<bool> onReplay;
    private readonly Action onLanguage;
    private readonly Action<bool> onMusic;
    private readonly Action<bool> onSound;
    private readonly Action<bool> onBindGPGS;
    private readonly Action<bool> onBindGameCenter;
    private readonly Action<bool> onBindGoogle;
    private readonly Action<bool> onBindFacebook;
    private readonly Action onSupport;
    private readonly Action onRestore;
    private readonly Action onPrivacy;
    /// <summary>
    /// What to do once the wait popup has closed. CloseLoading adds to it, and the completion set
    /// in ShowLoading takes it and runs it; null means nothing is waiting.
    /// </summary>
    private Action? onLoadingClosed;

    public OptionsPresenter(IViewManager viewManager, MusicManager? musicManager, SoundManager? soundManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        this.musicManager = musicManager;
        this.soundManager = soundManager;
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        // These popups belong to this presenter: they are created once, reused for later
        // presentations and disposed in OnDisposing. The empty texts and the null exception are
        // replaced before the popup concerned is presented.
        restorePresenter = new RestoreAccountPresenter(viewManager);
        loadingPresenter = new LoadingPresenter(viewManager, string.Empty);
        messagePresenter = new MessagePresenter(viewManager, string.Empty);
        exceptionPresenter = new ExceptionPresenter(viewManager, null);
        languagePresenter = new LanguagePresenter(viewManager, prefsManager);
        refresh = RefreshAccount;
        onDamage = value => { if (IsPresenting) { prefsManager.ShowDamage = value; } };
        onReplay = value => { if (IsPresenting) { prefsManager.Replay = value; } };
        onLanguage = ShowLanguages;
        onMusic = SetMusic;
        onSound = SetSound;
        onBindGPGS = value => Bind("gpgs", value);
        onBindGameCenter = static _ => { };
        onBindGoogle = value => Bind("google", value);
        onBindFacebook = value => Bind("facebook", value);
        onSupport = () => { if (IsPresenting) { Zendesk.ShowHelpCenter(); } };
        onRestore = () => { if (IsPresenting) { restorePresenter.Present(); } };
        // Trimming the slash keeps the path from getting two when the configured address ends with
        // one.
        onPrivacy = static () => Kestrune.Util.System.OpenWebPage(DeploymentSettings.Current.MakerWebAddress.TrimEnd('/') + "/privacy.html");
    }

    /// <summary>The language list (tests).</summary>
    public LanguagePresenter Languages => languagePresenter;

    /// <summary>The message popup of the errors (tests).</summary>
    public MessagePresenter Messages => messagePresenter;

    /// <summary>The wait popup of links and unlinks (tests).</summary>
    public LoadingPresenter Loading => loadingPresenter;

    /// <summary>The exception popup of back-end token failures (tests).</summary>
    public ExceptionPresenter Exceptions => exceptionPresenter;

    protected override void Setup()
    {
        RefreshAccount();
        // The event lives on the AccountManager type, not on this presenter, so the handler must
        // come off in OnDisposing or the event would keep holding this object.
        AccountManager.OnProfilUpdated += refresh;
        var window = view!;
        // A missing manager counts as not muted: null gives false, which is negated to true, so
        // the toggle shows on. SetMusic and SetSound then ignore changes to it.
        window.Music = !(musicManager?.IsMuted ?? false);
        window.Sound = !(soundManager?.IsMuted ?? false);
        window.Damage = prefsManager.ShowDamage;
        window.Replay = prefsManager.Replay;
        window.Language = LanguagePresenter.ToLanguage(prefsManager.Language);
        // Attached after the values above are written, so that filling them in cannot reach these
        // handlers.
        window.onDamage += onDamage;
        window.onReplay += onReplay;
        window.onLanguage += onLanguage;
        window.onMusic += onMusic;
        window.onSound += onSound;
        window.onBindGPGS += onBindGPGS;
        window.onBindGameCenter += onBindGameCenter;
        window.onBindGoogle += onBindGoogle;
        window.onBindFacebook += onBindFacebook;
        window.onSupport += onSupport;
        window.onRestore += onRestore;
        window.onPrivacy += onPrivacy;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        restorePresenter.Dispose();
        loadingPresenter.Dispose();
        messagePresenter.Dispose();
        exceptionPresenter.Dispose();
        languagePresenter.Dispose();
        // Outside the view check because this subscription does not depend on the window; removing
        // a handler that was never added does nothing.
        AccountManager.OnProfilUpdated -= refresh;
        if (view is not null)
        {
            view.onDamage -= onDamage;
            view.onReplay -= onReplay;
            view.onLanguage -= onLanguage;
            view.onMusic -= onMusic;
            view.onSound -= onSound;
            view.onBindGPGS -= onBindGPGS;
            view.onBindGameCenter -= onBindGameCenter;
            view.onBindGoogle -= onBindGoogle;
            view.onBindFacebook -= onBindFacebook;
            view.onSupport -= onSupport;
            view.onRestore -= onRestore;
            view.onPrivacy -= onPrivacy;
        }
    }

    private static string Gui(string id) => Localisation.GetLocaleText("gui", id, "text");

    /// <summary>
    /// Reads AccountManager's current profile, not a toggle's last position, so a refused link
    /// falls back to its former state. It runs from Setup, on profile updates and at the end of
    /// links and unlinks, and does nothing without a presented window.
    /// </summary>
    private void RefreshAccount()
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (AccountManager.CurrentPlayerProfil is { } profile)
        {
            view.PlayerId = profile.id;
            // A non-empty id means linked. The Google toggle follows gpgsId, the account that both
            // "gpgs" and "google" link to.
            view.BindGoogle = profile.gpgsId.Length != 0;
            view.BindFacebook = profile.facebookId.Length != 0;
        }
        else
        {
            view.PlayerId = "Dev";
            view.BindGameCenter = false;
            view.BindGoogle = false;
            view.BindFacebook = false;
        }
    }

    private void SetMusic(bool on)
    {
        if (!IsPresenting || musicManager is null)
        {
            return;
        }
        if (on)
        {
            musicManager.UnmuteMusic();
        }
        else
        {
            musicManager.MuteMusic();
        }
    }

    private void SetSound(bool on)
    {
        if (!IsPresenting || soundManager is null)
        {
            return;
        }
        if (on)
        {
            soundManager.Unmute();
        }
        else
        {
            soundManager.Mute();
        }
    }

    private void ShowLanguages()
    {
        if (!IsPresenting)
        {
            return;
        }
        languagePresenter.Present(() =>
        {
            // The options may have closed while the list was open. The language is read back from
            // the preferences, where LanguagePresenter stored the choice, so closing the list
            // without choosing shows the old one.
            if (IsPresenting && view is not null)
            {
                view.Language = LanguagePresenter.ToLanguage(prefsManager.Language);
            }
        });
    }

    private void Bind(string service, bool on)
    {
        if (!IsPresenting)
        {
            return;
        }
        if (on)
        {
            Link(service);
        }
        else
        {
            Unlink(service);
        }
    }

    /// <summary>
    /// Needs a Firebase user, a client for the service and a signed-in session, in that order. The
    /// Firebase token is then fetched before the service's token, as the link call takes both. The
    /// steps arrive as callbacks, so the presenter checks again at each one that it is still
    /// presented.
    /// </summary>
    private void Link(string service)
    {
        if (FirebaseAuthentication.CurrentUser is null)
        {
            ShowError("No Firebase User");
            return;
        }
        if (SocialPlatformManager.GetClient(service) is not { } client)
        {
            ShowError("UNSUPPORTED");
            return;
        }
        if (!client.IsAuthenticated())
        {
            // No wait popup while the service's own sign-in screen is up.
            client.Login(() =>
            {
                if (IsPresenting)
                {
                    // Starts over from the top, so user and client are checked again; with the
                    // session now signed in, this pass goes on to the wait popup.
                    Link(service);
                }
            }, error => ShowError("FAILED_TO_CONNECT_" + service.ToUpperInvariant(), error), silent: false);
            return;
        }
        ShowLoading("loading_link", () =>
        {
            if (!IsPresenting)
            {
                return;
            }
            FirebaseAuthentication.GetToken(idToken =>
            {
                if (!IsPresenting)
                {
                    return;
                }
                client.GetToken(token =>
                {
                    if (!IsPresenting)
                    {
                        return;
                    }
                    // Services other than "facebook" take the other branch, so "gpgs" and "google"
                    // make the same call.
                    if (service == "facebook")
                    {
                        AccountManager.LinkAccountWithFacebook(idToken, token, OnLinked, error => ShowError(error));
                    }
                    else
                    {
                        AccountManager.LinkAccountWithGPGS(idToken, token, OnLinked, error => ShowError(error));
                    }
                }, error => ShowError(error));
            }, ShowFailure, refresh: false);
        });
    }

    /// <summary>
    /// Unlike Link, this needs no signed-in session with the service: the Firebase token alone
    /// identifies the account to the unlink call.
    /// </summary>
    private void Unlink(string service)
    {
        if (FirebaseAuthentication.CurrentUser is null)
        {
            ShowError("No Firebase User");
            return;
        }
        ShowLoading("loading_unlink", () =>
        {
            if (!IsPresenting)
            {
                return;
            }
            FirebaseAuthentication.GetToken(idToken =>
            {
                if (!IsPresenting)
                {
                    return;
                }
                if (service == "facebook")
                {
                    AccountManager.UnlinkAccountFromFacebook(idToken, answer =>
                    {
                        // Signed out only once the login server confirmed the unlink.
                        SocialPlatformManager.GetClient("facebook")?.Logout();
                        OnLinked(answer);
                    }, error => ShowError(error));
                }
                else
                {
                    AccountManager.UnlinkAccountFromGPGS(idToken, OnLinked, error => ShowError(error));
                }
            }, ShowFailure, refresh: false);
        });
    }

    /// <summary>
    /// Ends a successful link or unlink. The answer's text is not used; the toggles are set from
    /// AccountManager's profile.
    /// </summary>
    private void OnLinked(string answer)
    {
        _ = answer;
        CloseLoading(RefreshAccount);
    }

    /// <summary>
    /// Looks up errorId among the "gui" texts and puts the information, if given, on a second line.
    /// The account part is refreshed only when the message closes. Errors raised before the wait
    /// popup is up, such as a missing Firebase user, show at once through CloseLoading.
    /// </summary>
    private void ShowError(string errorId, string? information = null) => CloseLoading(() =>
    {
        var text = Gui(errorId);
        if (information is not null)
        {
            text += "\n" + information;
        }
        messagePresenter.SetMessage(text);
        messagePresenter.Present(RefreshAccount);
    });

    /// <summary>
    /// Takes the exceptions of the Firebase token request, which go to the exception popup and not
    /// to the text message.
    /// </summary>
    private void ShowFailure(Exception failure) => CloseLoading(() =>
    {
        exceptionPresenter.SetException(failure);
        exceptionPresenter.Present(RefreshAccount);
    });

    /// <summary>
    /// Presents the wait popup and hands the work to WhenLoaded. The completion given to Present is
    /// what later runs the step left by CloseLoading.
    /// </summary>
    private void ShowLoading(string textId, Action then)
    {
        loadingPresenter.SetMessage(Gui(textId));
        loadingPresenter.Present(() =>
        {
            var waiting = onLoadingClosed;
            // Cleared before the call, so a step that queues another one does not have it wiped
            // afterwards, and a later closing does not run the old step again.
            onLoadingClosed = null;
            waiting?.Invoke();
        });
        loadingPresenter.WhenLoaded(then);
    }

    /// <summary>
    /// Runs the next step after the wait popup: deferred to its completion while it is presented,
    /// otherwise immediately.
    /// </summary>
    private void CloseLoading(Action then)
    {
        if (loadingPresenter.IsPresenting)
        {
            // Must be stored before Stop, since the completion that Stop leads to looks for it in
            // this field.
            onLoadingClosed += then;
            loadingPresenter.Stop();
            return;
        }
        then();
    }
}
