/*
 * Opens each popup in a PopupWorld, works it by taps, the back key or its properties, and checks
 * the callbacks, the closing and what it shows. Open can take an action that sets up the view,
 * such as its message or listener. Opening and closing take time, so the tests wait for IsOpened
 * or IsClosed through the driver before going on. The quest toasts are checked by letting their
 * duration run out.
 */
using Engine.Core;
using Engine.Rendering;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

/// <summary>The plain, yes/no, busy and hint popups and the quest toasts, with taps at their controls.</summary>
public sealed class MessagePopupsTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_question_answers_once_and_closes_on_either_button(bool yes)
    {
        var answers = new List<bool>();
        var view = world.Open<PopupQueryMessage>(v => { v.Message = "Sure?"; v.onResult = answers.Add; });
        var button = yes ? view.yesButton! : view.noButton!;
        // The spot is taken once, before the first tap, so the second tap hits the same place
        // while the popup is already on its way out. Only one answer may arrive.
        var center = Engine.UI.RectTransformUtility.ScreenCenter(button.gameObject);
        world.Host.Script.Tap(center);
        world.Host.Script.Tap(center);
        world.Driver.Until("closed", () => view.IsClosed, 30);
        Assert.Equal([yes], answers);
    }

    [Fact]
    public void A_question_without_listener_still_closes_and_the_back_key_closes_without_answer()
    {
        var view = world.Open<PopupQueryMessage>();
        world.Tap(view.yesButton!);
        world.Driver.Until("closed", () => view.IsClosed, 30);

        var answers = new List<bool>();
        // The closed view is opened again with a listener added, so one instance serves several
        // times. The back key must leave the list empty: it is no answer, not a "no".
        view.onResult = answers.Add;
        view.Open();
        world.Driver.Until("opened again", () => view.IsOpened, 30);
        view.Back();
        world.Driver.Until("closed by back", () => view.IsClosed, 30);
        Assert.Empty(answers);
    }

    [Fact]
    public void A_message_closes_by_its_button_and_by_the_back_key_while_the_busy_popup_refuses_the_back_key()
    {
        var message = world.Open<PopupMessage>(v => v.Message = "Hello");
        Assert.Equal("Hello", message.text!.text);
        world.Tap(message.dismissButton!);
        world.Driver.Until("closed", () => message.IsClosed, 30);
        message.Open();
        world.Driver.Until("opened", () => message.IsOpened, 30);
        message.Back();
        world.Driver.Until("closed by back", () => message.IsClosed, 30);

        var busy = world.Open<PopupLoading>(v => v.Message = "Wait");
        busy.Back();
        // A few frames give a wrongly accepted back key the chance to start closing the popup.
        world.Host.Step(3);
        Assert.True(busy.IsOpened);
    }

    [Fact]
    public void A_hint_picture_keeps_its_slot_width_and_takes_the_height_of_its_aspect_and_none_hides_it()
    {
        var view = world.Open<PopupHint>();
        var rect = (RectTransform)view.image!.transform;
        view.Image = new Texture(400, 200, "hint");
        world.Host.Step(2);
        // Rules out a collapsed rectangle, for which the next check would hold with zero on both
        // sides. The picture is 2:1, so a width of 300 would need a height of 150, give or take 1.
        Assert.True(rect.rect.width > 100);
        Assert.Equal(rect.rect.width / 2f, rect.rect.height, 1f);

        view.Image = null;
        Assert.False(view.image.gameObject.activeSelf);
    }

    [Fact]
    public void A_reward_picture_shows_only_when_there_is_one()
    {
        var view = world.Open<PopupReward>();
        view.Image = Sprite.Create(new Texture(8, 8, "reward"));
        Assert.True(view.image!.gameObject.activeSelf);
        view.Image = null;
        Assert.False(view.image.gameObject.activeSelf);
    }

    [Fact]
    public void The_feedback_button_raises_its_callback_and_the_window_stays_open()
    {
        var raised = 0;
        var view = world.Open<PopupFeedback>(v => v.onFeedback = () => raised++);
        world.Tap(view.feedback!);
        Assert.Equal(1, raised);
        // Unlike the answer buttons of a question, this one only reports the tap and leaves
        // closing to others.
        Assert.True(view.IsOpened);
    }

    [Fact]
    public void A_new_hero_picture_replaces_the_earlier_one()
    {
        var view = world.Open<PopupNewHero>(v => v.HeroName = "hero_knight_name");
        var first = new GameObject("first", rectTransform: true);
        var second = new GameObject("second", rectTransform: true);
        view.CardImage = first;
        // The view takes over the object it is given: setting another destroys the first instead
        // of merely detaching it. The step lets that destruction take effect before the check.
        view.CardImage = second;
        world.Host.Step(1);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(1, view.imageParent!.childCount);
        // The label keeps the text id it was given, so the check does not depend on a translation.
        Assert.Equal("hero_knight_name", view.heroName!.id);
    }

    [Fact]
    public void Quest_toasts_fill_from_the_notification_stay_when_the_layer_is_hidden_and_report_their_return()
    {
        var returned = 0;
        var view = world.Open<QuestProgressView>();
        var row = view.NotifyQuestProgress(new QuestProgressView.Notification { locId = "quest_x", from = 1, to = 2, max = 5 }, 0, () => returned++);
        Assert.NotNull(row);
        Assert.Equal("2/5", row.progress!.text);
        // Hiding the layer leaves its alpha at 1, so toasts already running stay visible.
        view.Hide();
        Assert.Equal(1f, view.GetComponent<Engine.UI.CanvasGroup>()!.alpha);

        // Waits out the row's own duration with a margin of 0.2 seconds; the row then switches
        // itself off and calls back once.
        world.Host.StepSeconds(row.duration + 0.2f);
        Assert.False(row.activated);
        Assert.Equal(1, returned);
        // The finished row is used again for the next toast. Its callback is now null, so the
        // count must stay at 1: the earlier callback may not linger on the reused row.
        var again = view.NotifyQuestProgress(new QuestProgressView.Notification { to = 1, max = 1 }, 1, null);
        Assert.Same(row, again);
        world.Host.StepSeconds(row.duration + 0.2f);
        Assert.Equal(1, returned);
    }
}
