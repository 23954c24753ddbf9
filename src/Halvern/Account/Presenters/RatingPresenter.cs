/*
 * Presents the like-it question and routes the answer to one of two native dialogs. Setup fills in
 * the text and subscribes to the view, opening stores the day of the showing, and OnResult stores
 * the answer before it opens the review or the feedback dialog. Closing reads hasAnswered, which
 * OnResult sets, to tell a dismissal from an answer. The values go to PlayerPrefs under
 * RattingManager's keys and are saved after a like and again at disposal.
 */
using Engine.Platform;
using Engine.Storage;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>
/// Asks whether the player likes the game: yes leads to the store page, no to a support request; either answer keeps
/// the question away for good, a dismissal for seven days.
/// </summary>
public sealed class RatingPresenter : Presenter<PopupRating>
{
    private readonly IPlayerManager playerManager;
    private readonly Action<bool> onResult;
    private bool hasAnswered;

    public RatingPresenter(IViewManager viewManager, IPlayerManager playerManager)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        onResult = OnResult;
    }

    protected override void Setup()
    {
        view!.onResult += onResult;
        // A null player name becomes an empty string, so the {0} placeholder still disappears from
        // the text.
        view.Message = Localisation.GetLocaleText("gui", "rating_hint", "text").Replace("{0}", playerManager.GetPlayerName() ?? string.Empty, StringComparison.Ordinal);
    }

    protected override void OnViewOpened()
    {
        PluginManager.LogAnalytics("rating_show");
        // Written on opening, before any answer, so a question that is then dismissed has its day
        // recorded too.
        PlayerPrefs.SetString(RattingManager.RatedTimeKey, RattingManager.Today());
    }

    protected override void OnViewClosed()
    {
        if (!hasAnswered)
        {
            PluginManager.LogAnalytics("rating_dismiss");
        }
    }

    protected override void OnDisposing()
    {
        // Saves the day of the showing and, after a dislike, the status: neither OnViewOpened nor
        // the feedback path saves by itself.
        PlayerPrefs.Save();
        if (view is not null)
        {
            view.onResult -= onResult;
        }
        base.OnDisposing();
    }

    private static string Gui(string id) => Localisation.GetLocaleText("gui", id, "text");

    private static void AskForReview()
    {
        // Recorded before the dialog is answered, so the version is kept even when the player
        // declines to visit the store.
        PlayerPrefs.SetString(RattingManager.RatedVersionKey, Application.version);
        NativeAlertDialog.Show(new AlertRequest(Gui("ask_rate_title"), Gui("ask_rate_message"), Gui("ask_rate_ok"), Gui("ask_rate_cancel")), ok =>
        {
            if (ok)
            {
                PluginManager.LogAnalytics("rating_rate");
                Kestrune.Util.System.OpenStore();
            }
        });
        PlayerPrefs.Save();
    }

    private static void AskForFeedback() =>
        NativeAlertDialog.Show(new AlertRequest(Gui("ask_feedback_title"), Gui("ask_feedback_message"), Gui("ask_feedback_ok"), Gui("ask_feedback_cancel")), ok =>
        {
            if (ok)
            {
                PluginManager.LogAnalytics("rating_feedback");
                Zendesk.ShowTicket();
            }
        });

    private void OnResult(bool like)
    {
        // Set before the presenting check, so an answer which that check ignores still keeps a
        // later OnViewClosed from logging a dismissal.
        hasAnswered = true;
        if (!IsPresenting)
        {
            return;
        }
        if (like)
        {
            PluginManager.LogAnalytics("rating_like");
            PlayerPrefs.SetString(RattingManager.RatedStatusKey, "like");
            AskForReview();
        }
        else
        {
            PluginManager.LogAnalytics("rating_dislike");
            PlayerPrefs.SetString(RattingManager.RatedStatusKey, "dislike");
            AskForFeedback();
        }
    }
}
