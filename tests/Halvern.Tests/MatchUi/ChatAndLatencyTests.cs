/*
 * Checks the quick chat and the latency badge of a running training match. The first chat test
 * goes through real taps on the panel; the others call the presenters, which are private to the
 * match state and are fetched by reflection. Their SendSource and LatencySource delegates are
 * replaced to force a refusal or a given latency, and the checks then read what the bubbles and
 * the badge show.
 */
using Engine.Core;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.UI.Match;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.MatchUi;

/// <summary>Quick chat bubbles and the latency badge in a live training match.</summary>
public sealed class ChatAndLatencyTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    private static MatchChatWindow Chat() => GameObject.FindObjectOfType<MatchChatWindow>()!;

    [Fact]
    public void A_message_picked_in_the_panel_shows_above_the_own_base_once_the_library_takes_it()
    {
        match.StartCombat();
        var chat = Chat();
        match.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(chat.toggleButton!.gameObject));
        match.Frames(2);
        Assert.True(chat.PanelOpen);

        match.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(chat.choices[0]!.gameObject));
        match.Frames(2);

        Assert.False(chat.PanelOpen);
        var own = chat.Bubble(ally: true)!;
        Assert.True(own.gameObject.activeSelf);
        var text = Kestrune.Localisation.Localisation.GetLocaleText("gui", "chat_hello", "text");
        Assert.Equal(text, own.Text);
        // The time on show grows with the text: 0.04 seconds a character plus 0.5, so ten
        // characters stay for 0.9 seconds.
        Assert.Equal(0.04f * text.Length + 0.5f, own.Duration, 3);
    }

    [Fact]
    public void A_refused_message_shows_no_bubble_and_the_opponent_messages_show_above_the_enemy_base()
    {
        match.StartCombat();
        var chat = Chat();
        var presenter = GetChatPresenter();
        // The send is made to fail, and the own bubble must then stay hidden because it waits for
        // the message to be accepted.
        presenter.SendSource = _ => false;
        chat.SendChatMessage("chat_wellplayed");
        Assert.False(chat.Bubble(ally: true)!.gameObject.activeSelf);

        var enemy = match.Game.GetEnemyPlayer()!;
        presenter.ShowMessage(enemy, "#grumble");
        var other = chat.Bubble(ally: false)!;
        Assert.True(other.gameObject.activeSelf);
        // This message brings up an object in place of text and lasts a fixed second, independent
        // of its length.
        Assert.NotNull(other.ActiveObject);
        Assert.Equal(1f, other.Duration);

        presenter.ShowMessage(enemy, "<b>" + new string('x', 80) + "</b>");
        // A text message clears the object left by the previous one.
        Assert.Null(other.ActiveObject);
        // Markup counts as ordinary characters towards the limit of 60: 3 for the tag plus 57 of
        // the 80 letters.
        Assert.Equal("<b>" + new string('x', 57), other.Text);
    }

    [Fact]
    public void The_opponents_text_shows_as_plain_text_cut_at_a_whole_character()
    {
        match.StartCombat();
        var presenter = GetChatPresenter();
        var enemy = match.Game.GetEnemyPlayer()!;
        var bubble = Chat().Bubble(ally: false)!;
        // The emoji takes two UTF-16 units, the 60th and 61st. A cut at 60 would split the pair,
        // so the whole character goes and 59 remain.
        var cases = new (string Sent, string Shown)[]
        {
            ("<size=80><color=#00ff00>HUGE</color></size>", "<size=80><color=#00ff00>HUGE</color></size>"),
            (new string('x', 59) + "\U0001F600 and more", new string('x', 59)),
        };

        foreach (var (sent, shown) in cases)
        {
            presenter.ShowMessage(enemy, sent);
            Assert.Equal(shown, bubble.Text);
            // With rich text off the tags appear as typed, and a sender cannot change size or
            // colour.
            Assert.False(bubble.message!.supportRichText, sent);
        }
    }

    [Fact]
    public void The_latency_badge_follows_the_latency_and_warns_from_one_second()
    {
        match.StartCombat();
        var badge = GameObject.FindObjectOfType<NetworkInfo>()!;
        var presenter = GetLatencyPresenter();
        var updates = new List<ulong>();
        // 999 and 1000 sit on either side of the warning limit, and the repeated 1000 checks that
        // an unchanged latency keeps its warning.
        foreach (var latency in new ulong[] { 0, 999, 1000, 1000, 1200 })
        {
            var before = badge.latency;
            presenter.LatencySource = () => latency;
            match.Frames(1);
            updates.Add(badge.latency);
            if (latency == 999)
            {
                Assert.False(badge.ShowWarning);
                Assert.Equal(NetworkInfo.ColorFor(999), badge.pingIndicator!.color);
            }
            if (latency >= 1000)
            {
                Assert.True(badge.ShowWarning);
            }
        }
        Assert.Equal(new ulong[] { 0, 999, 1000, 1000, 1200 }, updates);
    }

    /// <summary>
    /// Works only while the match state is the current one, so combat must have started. The field
    /// is found by its name as a string, so renaming it breaks this at run time, not at compile
    /// time.
    /// </summary>
    private static MatchChatPresenter GetChatPresenter() =>
        (MatchChatPresenter)typeof(MatchState).GetField("matchChatPresenter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(PluginManager.CurrentState)!;

    private static NetworkInfoPresenter GetLatencyPresenter() =>
        (NetworkInfoPresenter)typeof(MatchState).GetField("networkInfoPresenter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(PluginManager.CurrentState)!;
}
