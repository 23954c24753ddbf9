/*
 * Links the current account to the service whose button was pressed. Link shows the wait popup,
 * signs in to the service, gets the service's token and then a refreshed Firebase id token, and
 * passes both to the matching AccountManager call. Success goes to Linked, which stops this
 * presenter; failure goes to ReportError, which shows a message or starts the restore flow. Both
 * use HideLoading, so what follows comes after the wait popup has closed. The callbacks check
 * IsPresenting, which does the work that the cancellation token does in RestoreFlow.
 */
using System.Globalization;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.Social;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.Account;

/// <summary>
/// The secure-account popup: links the current account to the chosen sign-in service, or lets the player stay
/// unsecured. An identity that already belongs to another account is handed to the restore flow, in its link wording.
/// </summary>
public sealed class SecureAccountPresenter : Presenter<PopupSecureAccount>
{
    private readonly LoadingPresenter loadingPresenter;
    private readonly MessagePresenter messagePresenter;
    private readonly RestoreFlow restoreFlow;
    /// <summary>
    /// What to do once the wait popup has closed. Continuations are combined into one delegate and
    /// run in the order they were added.
    /// </summary>
    private Action? onLoadingHidden;

    public SecureAccountPresenter(IViewManager viewManager)
        : base(viewManager)
    {
        loadingPresenter = new LoadingPresenter(viewManager, string.Empty);
        messagePresenter = new MessagePresenter(viewManager, string.Empty);
        restoreFlow = new RestoreFlow(viewManager, showErrors: true) { IsInitiateFromRestore = false };
        // The wait popup's window is loaded before this popup opens.
        AddDependantOperation(loadingPresenter);
    }

    /// <summary>The restore flow a bound identity is handed to (tests).</summary>
    internal RestoreFlow Restore => restoreFlow;

    protected override void Setup()
    {
        view!.onLinkGPGS += LinkGpgs;
        view.onLinkGoogle += LinkGoogle;
        view.onLinkGameCenter += LinkGameCenter;
        view.onLinkFacebook += LinkFacebook;
        view.onUnsecure += Unsecure;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onLinkGPGS -= LinkGpgs;
            view.onLinkGoogle -= LinkGoogle;
            view.onLinkGameCenter -= LinkGameCenter;
            view.onLinkFacebook -= LinkFacebook;
            view.onUnsecure -= Unsecure;
        }
        messagePresenter.Dispose();
        // Cancels a restore that is still under way, so it stops at its next token check.
        restoreFlow.Dispose();
    }

    /// <summary>The error id of a back-end failure: its code's text id, else "UNKNOWN_ERROR".</summary>
    public static string FormatException(Exception? failure) => failure switch
    {
        null => "UNKNOWN_ERROR",
        AggregateException { InnerExceptions.Count: > 0 } aggregate => FormatException(aggregate.InnerExceptions[0]),
        _ when failure.GetType() == typeof(FirebaseException) =>
            "FIREBASE_EXCEPTION_" + ((FirebaseException)failure).ErrorCode.ToString(CultureInfo.InvariantCulture),
        _ => "UNKNOWN_ERROR",
    };

    private void LinkGpgs() => Link("gpgs");

    private void LinkGoogle() => Link("google");

    private void LinkFacebook() => Link("facebook");

    // This build has no Game Center sign-in; its button is hidden.
    private void LinkGameCenter()
    {
    }

    private void Unsecure()
    {
        PluginManager.LogAnalytics("account_unsecure");
        // Staying unsecured takes no account call; closing the view is enough.
        view?.Close();
    }

    private void Link(string service)
    {
        if (!IsPresenting)
        {
            return;
        }
        if (SocialPlatformManager.GetClient(service) is not { } client)
        {
            ReportError("UNSUPPORTED", service);
            return;
        }
        ShowLoading(Localisation.GetLocaleText("gui", "loading_link", "text"));
        client.Login(() =>
        {
            // The popup may have closed during the sign-in, in which case the chain ends here
            // without linking. The check is repeated after both token requests for the same
            // reason.
            if (!IsPresenting)
            {
                return;
            }
            client.GetToken(serviceToken =>
            {
                if (!IsPresenting)
                {
                    return;
                }
                // A failure here arrives as an exception, not as an error id, so FormatException
                // makes an id of it: a FirebaseException with ErrorCode 5 gives
                // "FIREBASE_EXCEPTION_5", which ReportError then looks up as a text.
                FirebaseAuthentication.GetToken(idToken =>
                {
                    if (!IsPresenting)
                    {
                        return;
                    }
                    Action<string> linked = _ => Linked();
                    Action<string> failed = error => ReportError(error, service);
                    switch (service)
                    {
                        case "facebook":
                            AccountManager.LinkAccountWithFacebook(idToken, serviceToken, linked, failed);
                            break;
                        // Both ids share one linking call; they differ in the client that supplied
                        // the service token.
                        case "google" or "gpgs":
                            AccountManager.LinkAccountWithGPGS(idToken, serviceToken, linked, failed);
                            break;
                        case "gamecenter":
                            AccountManager.LinkAccountWithGameCenter(idToken, serviceToken, linked, failed);
                            break;
                        default:
                            ReportError("UNSUPPORTED", service);
                            break;
                    }
                }, failure => ReportError(FormatException(failure), service), refresh: true);
            }, error => ReportError(error, service));
        }, error => ReportError(error, service), silent: false);
    }

    private void Linked()
    {
        if (!IsPresenting)
        {
            return;
        }
        // Stop is this presenter's own, so the secure-account popup ends after the wait popup has
        // gone.
        HideLoading(Stop);
    }

    private void ReportError(string error, string service)
    {
        if (!IsPresenting)
        {
            return;
        }
        HideLoading(() =>
        {
            // Checked again because HideLoading may run this a frame later, when the popup can
            // already be closed.
            if (!IsPresenting)
            {
                return;
            }
            // Example: a "google" link that fails with this id starts the restore flow with
            // Service "google". The flow shows its own questions and errors, so it gets no
            // callbacks.
            if (error == "LINK_IDENTITY_ALREADY_BOUND")
            {
                restoreFlow.Service = service;
                restoreFlow.Execute(null, null);
                return;
            }
            messagePresenter.SetMessage(Localisation.GetLocaleText("gui", error, "text"));
            messagePresenter.Present();
        });
    }

    private void ShowLoading(string text)
    {
        loadingPresenter.SetMessage(text);
        loadingPresenter.Present(() =>
        {
            // Taken out and cleared before posting, so a continuation runs for one closing and is
            // not repeated at the next.
            var waiting = onLoadingHidden;
            onLoadingHidden = null;
            // A frame later: a continuation may open a popup that the wait popup's closing would take along.
            if (waiting is not null)
            {
                Engine.Threading.MainThreadQueue.Current.Post(waiting);
            }
        });
    }

    private void HideLoading(Action then)
    {
        if (loadingPresenter.IsPresenting)
        {
            // Added before Stop, since the closing reads the field and a later addition would be
            // left for the next closing.
            onLoadingHidden += then;
            loadingPresenter.Stop();
            return;
        }
        then();
    }
}
