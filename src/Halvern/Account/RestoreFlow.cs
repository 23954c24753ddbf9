/*
 * Runs an account restore as a chain of callbacks in which one step starts the next. Restore gets
 * the service's client, signs in if needed and looks the account up; OnProfile asks the questions;
 * Confirmed fetches a service token and restores; Restored ends the run. The "gpgsold" service
 * leaves that path after the sign-in and goes through RestoreOld. ShowLoading and HideLoading
 * bracket the waits, and steps queued in loadingClosed continue a frame after the wait popup
 * closes. The run's cancellation token is passed along the chain; failures go to ShowError, a
 * refusal straight to FlowFailed.
 */
using Halvern.Manager;
using Halvern.UI.Flow;
using Kestrune.Localisation;
using Kestrune.Social;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.Account;

/// <summary>
/// Moves the device to the account linked to a sign-in service: finds the account (signing in first when needed),
/// asks the player to confirm it and, for an unsecured current account, the loss; then signs the back-end in as that
/// account and asks the library for its login screen. A cancelled run stops at its next step and never switches the
/// account, on every path.
/// </summary>
public sealed class RestoreFlow : UIFlow
{
    private readonly LoadingPresenter loading;
    private readonly MessagePresenter message;
    private readonly QueryPresenter question;
    private readonly bool showErrors;
    /// <summary>
    /// Steps to run once the wait popup has closed: HideLoading adds them and OnLoadingClosed takes
    /// them out.
    /// </summary>
    private readonly List<Action> loadingClosed = new();
    /// <summary>
    /// Set when the question popup closes and cleared by the next Ask, which then postpones itself
    /// by a frame. It outlives a run, so after a refusal the first question of the following run
    /// waits as well.
    /// </summary>
    private bool reopenQuestionLater;

    public RestoreFlow(IViewManager viewManager, bool showErrors = true)
        : base(viewManager)
    {
        this.showErrors = showErrors;
        loading = new LoadingPresenter(viewManager, string.Empty);
        message = new MessagePresenter(viewManager, string.Empty);
        question = new QueryPresenter(viewManager, string.Empty);
    }

    /// <summary>"google", "facebook", "gpgs" or "gpgsold".</summary>
    public string Service { get; set; } = string.Empty;

    /// <summary>True: the restore wording; false: the link wording.</summary>
    public bool IsInitiateFromRestore { get; set; }

    public bool ShowErrors => showErrors;

    protected override void OnStart(CancellationToken cancellationToken) => Restore(cancellationToken);

    /// <summary>
    /// Dispose cancels a running flow before calling this, so callbacks of that run that arrive
    /// during or after the disposal find their token cancelled.
    /// </summary>
    protected override void OnDisposing()
    {
        loading.Dispose();
        message.Dispose();
        question.Dispose();
    }

    private static string Text(string id) => Localisation.GetLocaleText("gui", id, "text");

    private void Restore(CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        if (SocialPlatformManager.GetClient(Service) is not { } client)
        {
            ShowError(Text("UNSUPPORTED"), token);
            return;
        }
        ShowLoading(Text("loading_getaccount"), () =>
        {
            if (token.IsCancellationRequested)
            {
                return;
            }
            if (!client.IsAuthenticated())
            {
                // After a successful sign-in the method runs again from the top and, with the
                // client now authenticated, reaches the switch below. The wait popup is closed
                // first because Restore opens it anew.
                client.Login(() => HideLoading(() => Restore(token)), error => ShowError(Text(error), token), silent: false);
                return;
            }
            switch (Service)
            {
                case "google" or "gpgs":
                    AccountManager.GetProfilByGPGSID(client.GetUserId() ?? string.Empty, p => OnProfile(p, client, token), e => ShowError(Text(e), token));
                    break;
                case "facebook":
                    AccountManager.GetProfilFacebookID(client.GetUserId() ?? string.Empty, p => OnProfile(p, client, token), e => ShowError(Text(e), token));
                    break;
                case "gpgsold":
                    RestoreOld(client, token);
                    break;
                default:
                    ShowError("UNSUPPORTED_PLATFORM", token);
                    break;
            }
        });
    }

    private void OnProfile(PlayerProfil profile, ISocialPlatform client, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        HideLoading(() =>
        {
            // Restoring the account already in use would change nothing, so the run ends with an
            // error. Without a current profile there is nothing to compare and the question
            // follows.
            if (AccountManager.CurrentPlayerProfil is { } current && current.id == profile.id)
            {
                ShowError(Text("ALREADY_CONNECTED_TO_ACCOUNT"), token);
                return;
            }
            var wording = Text(IsInitiateFromRestore ? "restore_account" : "restore_account_link");
            // The level is passed one higher than it is stored: a profile with level 4 reaches the
            // text as 5.
            Ask(string.Format(Engine.Text.DisplayNumbers.Format, wording, profile.name, profile.level + 1, Engine.Text.DisplayNumbers.Grouped(profile.medals)), token, () =>
            {
                // A bound current account needs one yes to get to Confirmed; an unbound one needs
                // a second yes, to the loss warning.
                if (AccountManager.IsCurrentProfilBound)
                {
                    Confirmed(client, token);
                    return;
                }
                Ask(Text("restore_warninglose"), token, () => Confirmed(client, token));
            });
        });
    }

    private void Ask(string text, CancellationToken token, Action onYes)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        // A window reopened from inside its own closing would be closed again by it: the next question waits a frame.
        if (reopenQuestionLater)
        {
            // Example: a yes to the first question sets the flag and calls Ask for the loss
            // warning while the popup is still closing. Ask clears the flag and posts itself; the
            // posted call finds the flag clear and presents the warning.
            reopenQuestionLater = false;
            Engine.Threading.MainThreadQueue.Current.Post(() => Ask(text, token, onYes));
            return;
        }
        question.SetMessage(text);
        question.Present(() =>
        {
            // Set before the answer is handled, since onYes may call Ask straight away.
            reopenQuestionLater = true;
            if (token.IsCancellationRequested)
            {
                return;
            }
            if (question.Result)
            {
                onYes();
            }
            else
            {
                // Passes the id itself, not a localised text, and shows no message popup.
                FlowFailed("CANCELLED_BY_USER");
            }
        });
    }

    private void Confirmed(ISocialPlatform client, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        ShowLoading(Text("loading_restoring"), () =>
        {
            if (token.IsCancellationRequested)
            {
                return;
            }
            client.GetToken(serviceToken =>
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }
                Action<string> failed = e => ShowError(Text(e), token);
                // Goes by the client's own platform name, whereas the lookup in Restore went by
                // Service.
                switch (client.GetPlatform())
                {
                    case "google" or "gpgs":
                        AccountManager.RestoreFromGPGS(serviceToken, _ => Restored(token), failed);
                        break;
                    case "facebook":
                        AccountManager.RestoreFromFacebook(serviceToken, _ => Restored(token), failed);
                        break;
                    default:
                        ShowError("UNSUPPORTED_PLATFORM", token);
                        break;
                }
            }, e => ShowError(Text(e), token));
        });
    }

    // The old games sign-in asks no question; a cancellation is checked at every step so it never switches accounts.
    private void RestoreOld(ISocialPlatform client, CancellationToken token)
    {
        // Captured before any request, so the comparison below uses the profile that was current
        // when this step began.
        if (AccountManager.CurrentPlayerProfil is not { } current)
        {
            ShowError(Text("NO_PLAYERPROFILE"), token);
            return;
        }
        client.GetToken(code =>
        {
            if (token.IsCancellationRequested)
            {
                return;
            }
            // When the current account is linked to the signed-in games user, the restore is
            // followed by an unlink. An empty gpgsId means there is no link, and the plain restore
            // at the end of the method is used.
            if (current.gpgsId.Length != 0 && current.gpgsId == SocialPlatformManager.GetUserId())
            {
                // The id token is fetched before the restore switches the account and is used
                // after it, for the unlink.
                FirebaseAuthentication.GetToken(idToken =>
                {
                    if (token.IsCancellationRequested)
                    {
                        return;
                    }
                    AccountManager.RestoreFromOldGPGS(code, _ =>
                    {
                        if (token.IsCancellationRequested)
                        {
                            return;
                        }
                        // A failed unlink also ends in Restored: the account has been switched by
                        // then, so the login screen must still follow.
                        AccountManager.UnlinkAccountFromGPGS(idToken, _ =>
                        {
                            AccountManager.ForceSocialProfilRefresh();
                            Restored(token);
                        }, _ => Restored(token));
                    }, e => ShowError(Text(e), token));
                }, failure => ShowError(failure.Message, token), refresh: true);
                return;
            }
            AccountManager.RestoreFromOldGPGS(code, _ => Restored(token), e => ShowError(Text(e), token));
        }, e => ShowError(Text(e), token));
    }

    private void Restored(CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        HideLoading(() =>
        {
            // Requested before FlowComplete, so the completion callback runs with the login screen
            // already asked for.
            LoginManager.EnterLoginScreen();
            FlowComplete();
        });
    }

    private void ShowLoading(string text, Action then)
    {
        loading.SetMessage(text);
        loading.Present(OnLoadingClosed);
        // With a window already there the step runs inside this call; otherwise it waits until the
        // window has loaded.
        if (loading.View is not null)
        {
            then();
            return;
        }
        loading.WhenLoaded(then);
    }

    private void HideLoading(Action then)
    {
        if (loading.IsPresenting)
        {
            // Queued before Stop, because the closing takes whatever is in the list and a step
            // added later would miss it.
            loadingClosed.Add(then);
            loading.Stop();
            return;
        }
        // With no wait popup open there is no closing to wait for, so the step runs at once,
        // inside this call.
        then();
    }

    // Run a frame later: a step may open the loading popup again, which its own closing would undo.
    private void OnLoadingClosed()
    {
        // Copied and cleared before posting, so a step that queues another adds it for the next
        // closing and does not change the list being run.
        var waiting = loadingClosed.ToArray();
        loadingClosed.Clear();
        Engine.Threading.MainThreadQueue.Current.Post(() =>
        {
            foreach (var step in waiting)
            {
                step();
            }
        });
    }

    private void ShowError(string text, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        HideLoading(() =>
        {
            // Without messages the run fails at once; otherwise it fails when the message is
            // closed, unless it was cancelled in the meantime.
            if (!showErrors)
            {
                FlowFailed(text);
                return;
            }
            message.SetMessage(text);
            message.Present(() =>
            {
                if (!token.IsCancellationRequested)
                {
                    FlowFailed(text);
                }
            });
        });
    }
}
