/*
 * Shows stats in the tooltip window and checks the rows it builds: their kind, value, difference
 * to the next level, tint and language. Most tests go through Shown, which opens the window, calls
 * SetStats with a level and a next level and lets a frame pass before rows are read. Values follow
 * the linear level table served in the constructor, so a stat of 100 growing by 10 % is 110 at
 * level 1 and 120 at level 2. Rows come from pools, and a row given back must stop following
 * changes of language.
 */
using Halvern.Economy;
using Halvern.StaticData;
using Halvern.Tests.Data;
using Halvern.Windows;
using Kestrune.Localisation;

namespace Halvern.Tests.Windows;

/// <summary>The stats tooltip and the stat rows it lists: row kinds, values, differences, tint and language changes.</summary>
public sealed class PopupTooltipStatsTests : IDisposable
{
    private readonly PopupWorld world = new();
    private readonly StaticDataScope data = new();

    // Stats grow by the level table, here value x (1 + multiplier x level) + absolute x level.
    public PopupTooltipStatsTests() => data.Serve(Fixtures.LinearLevels(20));

    public void Dispose()
    {
        data.Dispose();
        world.Dispose();
    }

    // Grows by 10 % of its value a level under the linear level table.
    private static CardStat Stat(string id, float value = 100, float multi = 0.1f, string text = "", float max = 0, bool valid = true, string format = "{0}", string name = "") =>
        new(id, value, text, format, multi, 0f, null) { isValid = valid, max_value = max, nameLocId = name };

    /// <summary>
    /// The levels count from 0, and a negative next level means there is none to compare with, so
    /// no differences are shown.
    /// </summary>
    private PopupTooltipStats Shown(CardStat[] stats, int level, int next)
    {
        var view = world.Open<PopupTooltipStats>(v => v.UnitName = "Coglings");
        view.SetStats(stats, 0, level, next);
        world.Host.Step(1);
        return view;
    }

    [Fact]
    public void Each_valid_stat_gets_the_row_of_its_kind_in_order_and_rows_return_to_their_pools()
    {
        var withDetails = Stat("details");
        withDetails.substats = [Stat("inner")];
        var view = Shown([Stat("value"), Stat("skipped", valid: false), Stat("label", text: "target_air"), Stat("range", value: 10, max: 20), withDetails], 1, 2);

        var rows = view.ActiveStats;
        Assert.Equal(["value", "label", "range", "details"], rows.Select(r => r.Stat!.statId));
        // A stat with substats gets the plain value row here, whereas the card info window gives
        // it an info row.
        Assert.Equal([typeof(CardStatValueWidget), typeof(CardStatLabelWidget), typeof(CardStatMinMaxValueWidget), typeof(CardStatValueWidget)], rows.Select(r => r.GetType()));
        Assert.All(rows, r => Assert.Same(view.statList, r.transform.parent));
        Assert.Equal("Coglings", view.unitName!.text);
        // The stat's text is a key, and the row shows its translation: "target_air" becomes "Air".
        Assert.Equal("Air", rows[1].value!.text);

        var first = rows[0];
        view.SetStats([Stat("again")], 0, 1, 2);
        // The new stat is of the same kind as the old first one, so it must get the very same row
        // object back from the pool.
        Assert.Same(first, Assert.Single(view.ActiveStats));
        Assert.False(rows.Skip(1).Any(r => r.gameObject.activeSelf), "the other rows went back to their pools");
    }

    /// <summary>
    /// The difference stays empty when there is no next level (-1), when the next level is below
    /// the current one (0 under 1) and when both are equal. A format that starts with its own sign
    /// is used for the difference as it is, so "-{0:0.}%" gives "-10%" and not "+-10%".
    /// </summary>
    [Theory]
    // level 1 -> 2 under value x (1 + 0.1 x level): 110 -> 120.
    [InlineData("{0}", 1, 2, "110", "+10")]
    [InlineData("{0}", 1, -1, "110", "")]
    [InlineData("{0}", 1, 0, "110", "")]
    [InlineData("-{0:0.}%", 1, 2, "-110%", "-10%")]
    [InlineData("{0}", 2, 2, "120", "")]
    public void A_value_row_shows_its_value_and_what_the_next_level_adds(string format, int level, int next, string shown, string diff)
    {
        var view = Shown([Stat("hp", format: format)], level, next);
        var row = Assert.IsType<CardStatValueWidget>(Assert.Single(view.ActiveStats));
        Assert.Equal((shown, diff), (row.value!.text, row.nextValue!.text));
    }

    /// <summary>
    /// The 2 of the first case only marks that a next level exists: the call turns it into level 1,
    /// so the row compares levels 0 and 1. The -1 is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData(2, "+1", "+2")]
    [InlineData(-1, "", "")]
    public void A_range_row_shows_low_and_high_with_the_size_of_each_increase(int next, string diffMin, string diffMax)
    {
        // 10-20 at level 0, 11-22 at level 1; a format with its own sign gets no second one.
        var view = Shown([Stat("dmg", value: 10, max: 20, format: "+{0}")], 0, next == 2 ? 1 : next);
        var row = Assert.IsType<CardStatMinMaxValueWidget>(Assert.Single(view.ActiveStats));
        Assert.Equal(("+10", "+20"), (row.minValue!.text, row.maxValue!.text));
        Assert.Equal((diffMin, diffMax), (row.diffMinValue!.text, row.diffMaxValue!.text));
    }

    // 100 at level 0 and 110 at level 1; the range 10-20 and 11-22.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Animated_rows_count_from_the_levels_values_to_the_next_levels(float speed)
    {
        var view = Shown([Stat("hp"), Stat("dmg", value: 10, max: 20)], 0, 1);
        var single = Assert.IsType<CardStatValueWidget>(view.ActiveStats[0]);
        var range = Assert.IsType<CardStatMinMaxValueWidget>(view.ActiveStats[1]);
        // A local function, so each call reads the labels as they are at that moment.
        string Numbers() => $"{single.value!.text} {range.minValue!.text}-{range.maxValue!.text}";
        // Five frames without any change show that a row does not start counting by itself, but
        // only once Animate is called.
        world.Host.Step(5);
        Assert.Equal("100 10-20", Numbers());

        single.Animate(speed);
        range.Animate(speed);
        // Speed 0 has no halfway state to look at, so only its end is checked: the values must
        // still arrive at those of the next level.
        if (speed > 0)
        {
            world.Host.Step(3);
            Assert.True(single.IsAnimating && range.IsAnimating, "both count");
            // Being neither 100 nor 110 three frames in proves that the number passes through
            // values in between and does not jump.
            Assert.NotEqual("100", single.value!.text);
            Assert.NotEqual("110", single.value.text);
        }
        world.Host.Step(60);
        Assert.Equal("110 11-22", Numbers());
        Assert.False(single.IsAnimating || range.IsAnimating, "both counts ended");
    }

    [Fact]
    public void Credited_alone_the_rows_count_up_at_the_normal_speed()
    {
        var view = Shown([Stat("hp"), Stat("dmg", value: 10, max: 20)], 0, 1);
        // Both row kinds derive from CardStatAnimatedWidget, so Credit can be called on them
        // alike.
        var rows = view.ActiveStats.Cast<CardStatAnimatedWidget>().ToArray();
        world.Host.Step(5);
        // Credit takes no speed, yet it must start the same count and end on the same numbers as
        // Animate.
        Assert.All(rows, r => r.Credit());
        world.Host.Step(3);
        Assert.All(rows, r => Assert.True(r.IsAnimating, "counting"));
        world.Host.Step(60);
        Assert.Equal("110 11-22", $"{rows[0].value!.text} {((CardStatMinMaxValueWidget)rows[1]).minValue!.text}-{((CardStatMinMaxValueWidget)rows[1]).maxValue!.text}");
    }

    [Theory]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0f, 0f, false)]
    public void A_row_is_tinted_by_whether_its_stat_grows_with_the_level(float multi, float absolute, bool upgradable)
    {
        var stat = new CardStat("hp", 100, null, "{0}", multi, absolute, null) { isValid = true };
        var view = Shown([stat], 1, 2);
        var background = Assert.Single(view.ActiveStats).statBackground!;
        Assert.Equal(upgradable ? CardStatWidget.upgradableColor : CardStatWidget.defaultColor, background.color);
        // The numbers are written out besides the named colours, so a changed colour constant
        // fails here although the check above would still pass.
        Assert.Equal(upgradable ? (172, 212, 167) : (217, 212, 174), (Byte(background.color.r), Byte(background.color.g), Byte(background.color.b)));
    }

    /// <summary>
    /// Turns a channel from 0 to 1 into 0 to 255. It rounds because a float such as 172 / 255 can
    /// come back slightly below 172, and a bare cast would then give 171.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);

    [Fact]
    public void The_total_effect_label_formats_its_name_text_with_its_value()
    {
        // The TotalEffect id changes how the label row is filled: it takes its text from the name
        // key, so "unused" must not appear.
        var view = Shown([Stat(CardStatLabelWidget.TotalEffect, value: 42, text: "unused", name: "AuraTotalEffect_name")], 0, -1);
        // "Total effect" has no place for the value: the name text alone, and the row's name is left empty.
        var row = Assert.Single(view.ActiveStats);
        Assert.Equal("Total effect", row.value!.text);
        Assert.Equal(string.Empty, row.statName!.text);
    }

    [Fact]
    public void Changing_the_language_writes_every_shown_row_again_and_a_pooled_row_no_more()
    {
        var view = Shown([Stat("hp", name: "LifePoint_name"), Stat("targets", text: "target_ground", name: "Targets_name")], 0, -1);
        Assert.Equal(["Health", "Targets"], view.ActiveStats.Select(r => r.statName!.text));
        // Held on to so that the row can still be watched after it has gone back to its pool.
        var label = view.ActiveStats[1];

        // Whatever work the change returns is run on the spot, so the rows can be checked without
        // stepping a frame.
        Localisation.ChangeLanguage(SystemLanguage.German)?.Run();

        Assert.Equal(["Leben", "Ziele"], view.ActiveStats.Select(r => r.statName!.text));
        // The value is a text key as well, so it must be translated again and not just the row's
        // name.
        Assert.Equal("Boden", label.value!.text);
        view.SetStats([], 0, 0, -1);
        // Written by hand as a marker: if the pooled row still followed the language, the change
        // below would overwrite it. That change also puts the language back to English.
        label.statName!.text = "kept";
        Localisation.ChangeLanguage(SystemLanguage.English)?.Run();
        Assert.Equal("kept", label.statName.text);
    }
}
