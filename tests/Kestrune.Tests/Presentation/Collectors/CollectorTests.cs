/*
 * Checks the counters that glide a displayed number towards a target, and LimitedCollector, which
 * adds states, a fill and a limit. NewCollector puts a collector, its text and an event log on one
 * object; tests then call SetValue for a direct value or Collect for a glide, and step the
 * WidgetScene to let frames pass. Text and onChange follow SetValue at once, while a glide and a
 * limited collector's change of state need frames.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Text;
using Engine.UI;
using Kestrune.UI;
using Text = Engine.UI.Text;

namespace Kestrune.Tests.Presentation.Collectors;

public sealed class CollectorTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    private T NewCollector<T>(out Text text, out VisualEventLog events) where T : Collector, new()
    {
        var rt = scene.Rect("counter", Vector2.Zero, new Vector2(200, 50));
        text = rt.gameObject.AddComponent<Text>();
        events = rt.gameObject.AddComponent<VisualEventLog>();
        events.watched = "Collector.onCollect";
        var c = rt.gameObject.AddComponent<T>();
        c.amountTxt = text;
        return c;
    }

    [Fact]
    public void Collecting_nothing_neither_raises_the_event_nor_starts_a_glide()
    {
        var c = NewCollector<Collector>(out _, out var events);
        c.Collect(0);
        scene.Settle();
        Assert.Equal(0, events.count);
        Assert.False(c.IsAnimating);
        Assert.Equal(0f, c.GetTargetValue());
    }

    [Fact]
    public void A_collect_glides_a_tenth_per_frame_at_100_fps_and_reports_each_new_whole_value()
    {
        var c = NewCollector<Collector>(out var text, out var events);
        var changes = new List<int>();
        // The start value is set before onChange is attached, so changes holds only what the glide
        // reports.
        c.SetValue(0);
        c.Reset();
        c.onChange = changes.Add;

        c.Collect(100);
        var rounded = new List<int>();
        int frames = 0;
        // The limit of 200 frames ends the loop if the glide never settles; the check on 44 frames
        // then fails instead of the test hanging.
        while (c.IsAnimating && frames < 200)
        {
            float before = c.GetValue();
            scene.Host.Step(1, 0.01f);
            frames++;
            // At 0.01 s per frame a tenth of the remaining way is covered: 0, 10, 19, 27.1. The
            // last frame jumps to the target instead, so it is left out of this check.
            if (c.IsAnimating)
            {
                Assert.Equal(before + ((100 - before) * 0.1f), c.GetValue(), 3);
            }
            int n = (int)MathF.Round(c.GetValue());
            if (rounded.Count == 0 || rounded[^1] != n)
            {
                rounded.Add(n);
            }
        }

        Assert.Equal(1, events.count);
        Assert.Equal(100f, c.GetValue());
        Assert.Equal(rounded, changes);
        Assert.Equal(100, changes[^1]);
        // 100 x 0.9^k drops below 1 at k = 44: the frame that gets within 1 snaps to the target.
        Assert.Equal(44, frames);
        Assert.Equal("100", text.text);
    }

    [Fact]
    public void Set_value_then_reset_shows_a_value_without_animation_and_signed_counters_show_a_plus()
    {
        var c = NewCollector<Collector>(out var text, out _);
        c.signed = true;
        c.SetValue(11.5f);
        c.Reset();
        scene.Settle();
        Assert.Equal("+12", text.text);
        Assert.False(c.IsAnimating);
        c.SetValue(-3f);
        Assert.Equal("-3", text.text);
        c.Format = "{0:0.0} pts";
        c.RefreshText();
        Assert.Equal("-3.0 pts", text.text);
    }

    /// <summary>
    /// Halves in the text are rounded away from zero: 999.5 shows as 1,000 and -2.5 as -3. A signed
    /// counter puts a plus before positive values, and NaN shows as 0.
    /// </summary>
    [Theory]
    // group and decimal separators of the language, signed, value: text
    [InlineData(",", ".", false, 6180f, "6,180")]
    [InlineData(".", ",", false, 6180f, "6.180")]
    [InlineData(".", ",", false, 1234567.4f, "1.234.567")]
    [InlineData(",", ".", false, 999.5f, "1,000")]
    [InlineData(",", ".", false, -2.5f, "-3")]
    [InlineData(",", ".", true, 12000f, "+12,000")]
    [InlineData(",", ".", true, -12000f, "-12,000")]
    [InlineData(",", ".", false, float.NaN, "0")]
    public void The_default_format_groups_thousands_as_the_language_does_without_allocating(string group, string decimals, bool signed, float value, string shown)
    {
        DisplayNumbers.Use(scene.Host, DisplayNumbers.Separators(group, decimals));
        var c = NewCollector<Collector>(out var text, out _);
        c.signed = signed;
        c.SetValue(value);
        Assert.Equal(shown, text.text);

        // Moving one away first makes the measured call change the text again, so the zero
        // allocation is not just that of an unchanged value. NaN + 1 is still NaN, so that row
        // does measure a repeat.
        c.SetValue(value + 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.SetValue(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void A_limited_collector_moves_through_progress_empty_and_full_with_texts_fill_and_callbacks()
    {
        var c = NewCollector<LimitedCollector>(out var text, out _);
        var filler = scene.Rect("fill", Vector2.Zero, new Vector2(100, 10)).gameObject.AddComponent<Image>();
        c.filler = filler;
        // Limit 10 and offset 5 leave a span of 5, so a value of 7 shows 7 - 5 = 2 of 5 and fills
        // 2 / 5 = 0.4.
        c.limit = 10;
        c.offset = 5;
        c.displayLimit = true;
        var calls = new List<string>();
        c.onEmpty = () => calls.Add("empty");
        c.onFull = () => calls.Add("full");
        var journal = new StateJournal(c.GetSupportedStates());
        c.RegisterBehaviour(journal);

        c.SetValue(7);
        // SetValue leaves the state as it was; the move to progress happens while frames run.
        Assert.Equal(LimitedCollector.Estates.empty, c.currentState);
        scene.Settle();
        Assert.Equal(LimitedCollector.Estates.progress, c.currentState);
        Assert.Equal("2/5", text.text);
        Assert.Equal(0.4f, filler.fillAmount, 5);

        // 4 lies below the offset, so the count is negative, the state is empty and the fill stops
        // at 0.
        c.SetValue(4);
        scene.Settle();
        Assert.Equal(LimitedCollector.Estates.empty, c.currentState);
        Assert.Equal(0f, filler.fillAmount);

        c.SetValue(10);
        scene.Settle();
        Assert.Equal(LimitedCollector.Estates.full, c.currentState);
        Assert.Equal("5/5", text.text);
        Assert.Equal(1f, filler.fillAmount);

        // The journal enters empty twice but onEmpty ran once: the entry before progress is the
        // starting state and has no call.
        Assert.Equal(["empty", "full"], calls);
        Assert.Equal(
            ["enter LimitedCollector.empty", "exit LimitedCollector.empty", "enter LimitedCollector.progress",
             "exit LimitedCollector.progress", "enter LimitedCollector.empty", "exit LimitedCollector.empty", "enter LimitedCollector.full"],
            journal.Entries);

        c.UnregisterBehaviour(journal);
        Assert.Equal("exit LimitedCollector.full", journal.Entries[^1]);
    }

    /// <summary>
    /// int.MaxValue acts as no limit: state max, a full bar and a text without the limit. With
    /// limit and offset both 5 the span is 0, and the value alone decides: 5 is full, 4 is empty
    /// and shows -1/0. Clamping pulls 25 down to 10. With limit 0 and offset 0 a value of 3 stays
    /// in progress, yet fills the bar.
    /// </summary>
    [Theory]
    // limit, offset, value, clamp: state, fill, text (display limit and offset formatting on)
    [InlineData(int.MaxValue, 0, 12345f, false, LimitedCollector.Estates.max, 1f, "12,345")]
    [InlineData(5, 5, 5f, false, LimitedCollector.Estates.full, 1f, "0/0")]
    [InlineData(5, 5, 4f, false, LimitedCollector.Estates.empty, 0f, "-1/0")]
    [InlineData(10, 0, 25f, true, LimitedCollector.Estates.full, 1f, "10/10")]
    [InlineData(0, 0, 3f, false, LimitedCollector.Estates.progress, 1f, "3/0")]
    public void Limits_offsets_and_clamping_decide_state_fill_and_text(int limit, int offset, float value, bool clamp, LimitedCollector.Estates state, float fill, string shown)
    {
        var c = NewCollector<LimitedCollector>(out var text, out _);
        var filler = scene.Rect("fill", Vector2.Zero, new Vector2(100, 10)).gameObject.AddComponent<Image>();
        c.filler = filler;
        c.displayLimit = true;
        c.clamp = clamp;
        c.SetLimit(limit);
        c.SetOffset(offset);
        c.SetValue(value);
        scene.Settle();
        Assert.Equal(state, c.currentState);
        Assert.Equal(fill, filler.fillAmount, 5);
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void A_collector_without_a_text_still_counts_and_reports()
    {
        var c = new GameObject("bare").AddComponent<Collector>();
        var changes = new List<int>();
        c.onChange = changes.Add;
        c.SetValue(2.5f);
        c.SetValue(2.6f);
        // onChange rounds a half to the even number, unlike the text: 2.5 reports 2 and 2.6
        // reports 3.
        Assert.Equal([2, 3], changes);
    }

    [Fact]
    public void A_controller_state_drives_the_collector_from_its_two_parameters()
    {
        var c = NewCollector<Collector>(out var text, out _);
        var controller = new AnimatorController("count");
        controller.AddParameter("currentValue", AnimatorControllerParameterType.Float);
        controller.AddParameter("targetValue", AnimatorControllerParameterType.Float);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        layer.defaultState = idle;
        layer.AddState("Count");
        // The hook is bound to the full path of the state, layer name included, and drives the
        // collector while the animator is in Count; Idle has none.
        controller.AddStateHook("Base Layer.Count", new OnCollect());
        var animator = c.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        scene.Settle();
        animator.SetFloat("currentValue", 10);
        animator.SetFloat("targetValue", 30);
        animator.Play("Count");
        scene.Host.StepSeconds(0.5f);
        // Half a second brings the value about half way from 10 to 30, near 20; leaving Count then
        // puts it on the target exactly.
        Assert.InRange(c.GetValue(), 15f, 25f);
        animator.Play("Idle");
        scene.Settle(2);
        Assert.Equal(30f, c.GetValue());
        Assert.Equal("30", text.text);
    }
}
