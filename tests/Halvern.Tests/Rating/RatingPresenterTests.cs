/*
 * Takes the rating question through a LobbyWorld, from its opening over the tap on yes or no to
 * the native dialog that follows. Results are read from outside the presenter: the stored
 * preferences, the analytics list, the dialogs shown, the support desk's call log and the
 * addresses opened in the browser. The world is built on first use, so a test either gets the
 * default one with its named player or assigns its own to made before it touches the property.
 */
using Engine.Storage;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Account;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.Localisation;
using Services;
using Services.SupportDesk;

namespace Halvern.Tests.Rating;

/// <summary>The rating question in the real lobby, answered at its buttons; the native dialogs are answered by the hook.</summary>
public sealed class RatingPresenterTests : IDisposable
{
    private LobbyWorld? made;

    private LobbyWorld world => made ??= new LobbyWorld(fixture => fixture.Prepare(p => p.Name = "Ada"));

    /// <summary>
    /// Goes through the field and not the property, which would build a world only to dispose of
    /// it.
    /// </summary>
    public void Dispose()
    {
        made?.Dispose();
    }

    /// <summary>
    /// Returns once the question is on screen; the caller disposes the presenter.
    /// </summary>
    private RatingPresenter Present()
    {
        world.OpenLobby();
        var presenter = new RatingPresenter(world.ViewManager, world.Session.playerManager);
        presenter.Present();
        world.Presented(presenter);
        return presenter;
    }

    private List<string> Analytics => world.Fixture.Shell.Analytics;

    [Fact]
    public void The_question_names_the_player_and_its_opening_stores_today()
    {
        using var presenter = Present();

        Assert.Equal(Localisation.GetLocaleText("gui", "rating_hint", "text").Replace("{0}", "Ada", StringComparison.Ordinal), presenter.View!.Message);
        // The comparison above would also hold for a text without a placeholder, so the name is
        // checked on its own.
        Assert.Contains("Ada", presenter.View.Message, StringComparison.Ordinal);
        // The date is written when the question opens, before any answer, so merely showing it
        // already holds back the next one.
        Assert.Equal(RattingManager.Today(), PlayerPrefs.GetString(RattingManager.RatedTimeKey));
        Assert.Contains("rating_show", Analytics);
    }

    /// <summary>
    /// The first value is the answer to the question, the second the answer to the dialog after it.
    /// Yes and OK opens the store, no and OK files a ticket, and a refused dialog does neither,
    /// though the first answer is stored all the same.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void An_answer_is_kept_for_good_and_leads_to_the_store_or_a_support_request(bool like, bool dialogOk)
    {
        world.OpenLobby();
        // Logged in by id, this player has no back-end user, so the login did not start the desk.
        ZendeskManager.Init("http://127.0.0.1/help", "app", "client", "user", anonymous: false);
        // Set before the tap, because the tap leads to the dialog that asks this hook.
        NativeAlertDialog.Answer = _ => dialogOk;
        using var presenter = Present();

        world.Tap(like ? presenter.View!.yesButton! : presenter.View!.noButton!);
        world.Until("closed", () => presenter.View!.IsClosed, 120);

        Assert.Equal(like ? "like" : "dislike", PlayerPrefs.GetString(RattingManager.RatedStatusKey));
        // Only a yes records the version next to the status.
        Assert.Equal(like, PlayerPrefs.HasKey(RattingManager.RatedVersionKey));
        var dialog = Assert.Single(NativeAlertDialog.Shown);
        Assert.Equal(Localisation.GetLocaleText("gui", like ? "ask_rate_title" : "ask_feedback_title", "text"), dialog.Title);
        Assert.Contains(like ? "rating_like" : "rating_dislike", Analytics);
        Assert.DoesNotContain("rating_dismiss", Analytics);
        var desk = (LocalSupportDesk)ServiceRegistry.Current.SupportDesk;
        Assert.Equal(dialogOk && !like, desk.Log.Calls.Any(c => c.StartsWith("ShowTicket ", StringComparison.Ordinal)));
        Assert.Equal(dialogOk && like ? 1 : 0, Analytics.Count(a => a == "rating_rate"));
        Assert.Equal(dialogOk && like, world.Browser.Opened.Count > 0);
        Assert.False(RattingManager.ShouldPromtRating());
    }

    [Fact]
    public void A_dismissal_is_reported_and_changes_only_the_date()
    {
        using var presenter = Present();

        // Stopping the presenter closes the window with neither button tapped, which counts as a
        // dismissal.
        presenter.Stop();
        world.Until("closed", () => presenter.View!.IsClosed, 120);

        Assert.Contains("rating_dismiss", Analytics);
        Assert.False(PlayerPrefs.HasKey(RattingManager.RatedStatusKey));
        Assert.Empty(NativeAlertDialog.Shown);
    }

    [Fact]
    public void The_dialog_shows_above_every_window_and_answers_at_its_buttons()
    {
        world.OpenLobby();
        // Nullable, so that a dialog nobody has answered differs from one answered with false.
        bool? answer = null;

        NativeAlertDialog.Show(new AlertRequest("Title", "Message", "Yes", "No"), ok => answer = ok);
        world.Step(2);
        Assert.Equal(NativeAlertDialog.SortingOrder, NativeAlertDialog.Current!.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
        var buttons = NativeAlertDialog.Current.GetComponentsInChildren<Engine.UI.Button>(true);
        // The button is found by its object name, "Ok", and not by its caption, which is "Yes"
        // here.
        world.Tap(buttons.First(b => b.gameObject.name == "Ok"));
        world.Step(2);

        Assert.True(answer);
        Assert.Null(NativeAlertDialog.Current);
    }

    [Fact]
    public void Three_wins_after_the_tutorial_bring_the_question_when_the_battle_page_opens()
    {
        // The wins are reported in the callback handed to the constructor. Nothing here presents
        // the question; the test only waits for the lobby to bring it up by itself.
        made = new LobbyWorld(fixture =>
        {
            GameState.Current.Rating.isFtueCompleted = () => true;
            for (var i = 0; i < 3; i++)
            {
                RattingManager.OnState("matchresult", new MatchResultData { winnerTeamId = 0 });
            }
        });
        made.Until("the rating question", () => LobbyWorld.Opened<PopupRating>() is not null, 900);

        Assert.Contains("rating_show", made.Fixture.Shell.Analytics);
    }
}
