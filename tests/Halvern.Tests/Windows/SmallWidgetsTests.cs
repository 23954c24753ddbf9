/*
 * Checks small UI components one at a time, each on a bare object in a headless host without any
 * window layout. Make creates the component, the test sets its fields, and stepping the host lets
 * it update; some tests also call the static calculation behind a component directly. Time comes
 * from the host's steps, except in the countdown test, which also supplies its own clock. Tests
 * that format numbers set the current culture and put it back, so that later tests are not
 * affected.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Tests.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI;
using static Halvern.Tests.Data.Fixtures;

namespace Halvern.Tests.Windows;

public sealed class SmallWidgetsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object gets a RectTransform because several of these components read or are given a
    /// size.
    /// </summary>
    private static T Make<T>(string name = "w")
        where T : Component, new()
    {
        var go = new GameObject(name, rectTransform: true);
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_countdown_reads_the_time_left_once_a_second_and_a_dash_after_its_end()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var text = Make<Text>();
        var countdown = text.gameObject.AddComponent<Countdown>();
        // The lambda reads the local variable, so the countdown's clock moves only when the test
        // assigns now, independently of the frames stepped.
        countdown.now = () => now;
        countdown.eta = now.AddSeconds(90);
        host.Step();
        Assert.Equal("01min 30s ", text.text);
        now = now.AddSeconds(30);
        host.Step();
        // 60 seconds are left by now, but a single frame is less than the one-second refresh
        // interval, so the old text stays.
        Assert.Equal("01min 30s ", text.text);
        host.StepSeconds(1f);
        Assert.Equal("01min ", text.text);
        now = now.AddSeconds(61);
        host.StepSeconds(1.1f);
        // The clock stands 91 seconds after the start with the end at 90, so the time left is
        // negative and a dash replaces it.
        Assert.Equal("-", text.text);
    }

    [Fact]
    public void A_counter_of_3_shows_3_2_1_a_second_apart_and_hides_at_3_s()
    {
        var text = Make<Text>();
        // The object is inactive while the counter is added, so count is 3 before the component
        // starts. Activating it shows "3" at once, without a step.
        text.gameObject.SetActive(false);
        var counter = text.gameObject.AddComponent<Counter>();
        counter.count = 3;
        text.gameObject.SetActive(true);
        Assert.Equal("3", text.text);
        host.StepSeconds(1f);
        Assert.Equal("2", text.text);
        host.StepSeconds(1f);
        Assert.Equal("1", text.text);
        Assert.True(text.gameObject.activeSelf);
        host.StepSeconds(1f);
        Assert.False(text.gameObject.activeSelf);
    }

    /// <summary>
    /// The match is case-sensitive, and a name that fits no child hides them all rather than
    /// keeping the previous choice.
    /// </summary>
    [Theory]
    [InlineData("B", new[] { false, true, false })]
    [InlineData("b", new[] { false, false, false })]
    [InlineData("none", new[] { false, false, false })]
    public void A_state_selector_shows_the_child_of_that_exact_name(string state, bool[] shown)
    {
        var selector = Make<StateSelector>();
        var children = new[] { "A", "B", "C" }.Select(n =>
        {
            var c = new GameObject(n);
            c.transform.SetParent(selector.transform, false);
            return c;
        }).ToArray();
        selector.SetState(state);
        Assert.Equal(shown, children.Select(c => c.activeSelf));
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(1234, true, "1,234")]
    [InlineData(-3, true, "-3")]
    public void A_badge_hides_at_0_and_groups_its_number(int number, bool shown, string text)
    {
        var before = CultureInfo.CurrentCulture;
        // The group separator depends on the culture; the invariant one gives the comma in
        // "1,234".
        CultureInfo.CurrentCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        try
        {
            var badge = Make<NotificationBadge>();
            badge.numberText = Make<Text>("n");
            badge.Number = number;
            Assert.Equal(shown, badge.gameObject.activeSelf);
            // The text is written even for 0, when the badge itself is hidden. Negative numbers do
            // not hide it.
            Assert.Equal(text, badge.numberText.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(2048f, 1.25f)]
    [InlineData(1536f, 1f)]
    [InlineData(1080f, 0.7773438f)]
    public void Scale_by_size_grows_with_the_width(float width, float scale)
    {
        // The scale is 1 + 0.75 × (width − 1536) / 1536. For 2048 that is 1 + 0.75 × 512 / 1536 =
        // 1.25, and a width below 1536 gives less than 1.
        Assert.Equal(scale, ScaleBySize.ScaleFor(width, 1536f, 0.75f), 5);
        var scaler = Make<ScaleBySize>();
        scaler.gameObject.rectTransform!.sizeDelta = new Vector2(width, 100);
        host.Step();
        Assert.Equal(scale, scaler.transform.localScale.X, 5);
    }

    [Fact]
    public void A_grid_on_a_wide_screen_spreads_its_columns()
    {
        // The extra width times 0.75 is shared among the 4 columns: 0.75 × 512 / 4 = 96, plus the
        // base of 10 makes 106.
        Assert.Equal(10f + (0.75f * (2048f - 1536f) / 4f), AdjustSpacingBySize.SpacingFor(2048f, 10f, 1536f, 0.75f, 4));
        var grid = Make<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.gameObject.rectTransform!.sizeDelta = new Vector2(2048, 500);
        // Kept inactive until the base spacing is set, so the component starts from 10 and 7. Only
        // the horizontal part changes; the 7 remains.
        grid.gameObject.SetActive(false);
        var adjust = grid.gameObject.AddComponent<AdjustSpacingBySize>();
        adjust.spacing = new Vector2(10, 7);
        grid.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(new Vector2(106, 7), grid.spacing);
    }

    /// <summary>
    /// Megabytes are millions of bytes, cut rather than rounded to three decimals: 12,345,678 reads
    /// 12.345. A total of 0, or more done than the total as in 999 of 500, counts as nothing to
    /// fetch and gives an empty bar.
    /// </summary>
    [Theory]
    [InlineData(12_345_678ul, 50_000_000ul, 0.2469f, "12.345/50mb")]
    [InlineData(0ul, 0ul, 0f, "0/0mb")]
    [InlineData(999ul, 500ul, 0f, "0/0mb")]
    [InlineData(50_000_000ul, 50_000_000ul, 1f, "50/50mb")]
    public void The_download_line_shows_megabytes_and_an_empty_bar_for_nothing_to_fetch(ulong done, ulong total, float fill, string text)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var (f, t) = setBackgroundDownload.Describe(done, total);
            Assert.Equal(fill, f, 4);
            Assert.Equal(text, t);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Without_a_downloader_the_download_line_switches_itself_off()
    {
        var line = Make<setBackgroundDownload>();
        line.text = Make<Text>("t");
        // Starts with a text, so the empty string afterwards proves that the line cleared it
        // before switching off.
        line.text.text = "old";
        host.Step();
        Assert.False(line.enabled);
        Assert.Equal("", line.text.text);
    }

    [Fact]
    public void A_card_reward_shows_its_rarity_and_counts_up_from_the_owned_cards()
    {
        using var data = new StaticDataScope();
        data.Serve(Entity(402, "lobber", Card(2), Item("Lobber")));
        var row = Make<CardRewardItemWidget>();
        row.amountText = Make<Text>("amount");
        row.collector = Make<LimitedCollector>("collector");
        row.SetReward(new UIRewardItem { id = 402, amount = 5, possessAmount = 3, nextUpgrade = 0 });
        Assert.Equal("<size=80%>x</size>5 <sprite=2>", row.amountText.text);
        Assert.Equal(3f, row.collector.GetValue());
        // A nextUpgrade of 0 means no limit, shown as int.MaxValue; the second reward below has 10
        // and gets that as its limit.
        Assert.Equal(int.MaxValue, row.collector.limit);
        row.OnRewarded();
        // The collector starts at the 3 owned cards, and only OnRewarded sets its target to 3 + 5
        // = 8.
        Assert.Equal(8f, row.collector.GetTargetValue());

        // The same row is filled again: this id gets the plain quantity, without the sprite that
        // follows a card's amount.
        row.SetReward(new UIRewardItem { id = 51, amount = 20, possessAmount = 0, nextUpgrade = 10 });
        Assert.Equal(UIConfiguration.FormatQuantity(20), row.amountText.text);
        Assert.Equal(10, row.collector.limit);
    }
}
