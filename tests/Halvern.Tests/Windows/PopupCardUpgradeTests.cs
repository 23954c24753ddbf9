/*
 * Takes the upgrade window through its states: WaitState until CardUpdated is true, UpgradeState,
 * CollectState for the drain, AddStatsState for the rows, and WaitClose, where a tap closes it.
 * Tests reach a later stage directly by calling Collect or AddStats on an opened window instead of
 * playing through the earlier ones. Time is counted in frames stepped by the world. The level
 * table served in the constructor decides which stats differ between two levels, and so which of
 * them get a row.
 */
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Tests.Data;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

/// <summary>The card upgrade window: waiting for the confirmation, the drain of the consumed cards, the stat rows and the taps.</summary>
public sealed class PopupCardUpgradeTests : IDisposable
{
    private readonly PopupWorld world = new();
    private readonly StaticDataScope data = new();

    // Stats grow by the level table, here value x (1 + multiplier x level) + absolute x level.
    public PopupCardUpgradeTests() => data.Serve(Fixtures.LinearLevels(20));

    public void Dispose()
    {
        data.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The level counts from 0, so the default 3 is shown to players as 4, and the upgrade leads to
    /// "Level 5".
    /// </summary>
    private static MetaCardsData.Card Card(uint toCollect = 10, int level = 3) => new()
    {
        assetId = "rifleman",
        staticId = 701,
        level = level,
        rarity = RarityMode.Rare,
        upgradeCardAmount = toCollect,
    };

    /// <summary>
    /// Gains an absolute 5 a level, so its value differs between the old level and the new one and
    /// it earns a row.
    /// </summary>
    private static CardStat Growing(string id) => new() { statId = id, isValid = true, float_value = 100, absolute = 5 };

    /// <summary>
    /// Sets no growth, so it is 3 at both levels and the window gives it no row.
    /// </summary>
    private static CardStat Constant(string id) => new() { statId = id, isValid = true, float_value = 3 };

    /// <summary>
    /// The card and its stats are set before the window opens. CardUpdated is left alone, so the
    /// window comes back in its WaitState.
    /// </summary>
    private PopupCardUpgrade Opened(MetaCardsData.Card card, params CardStat[] stats) => world.Open<PopupCardUpgrade>(v =>
    {
        v.CardData = card;
        v.UpdatedStats = stats;
    });

    [Fact]
    public void The_amount_bar_is_the_skins_groove_with_its_shaded_filler()
    {
        var filler = Opened(Card()).cardFiller!;
        var groove = filler.transform.parent!.GetComponent<Engine.UI.Image>()!;
        // Needed before the next check, which two missing sprites would pass as well.
        Assert.NotNull(groove.sprite);
        Assert.Same(UiSkin.Get(UiSkin.Track), groove.sprite);
        Assert.Same(UiSkin.Get(UiSkin.Fill), filler.sprite);
        Assert.Equal(Engine.UI.Image.Type.Filled, filler.type);
    }

    [Fact]
    public void The_card_shows_its_next_level_and_the_amount_to_collect()
    {
        var view = Opened(Card(toCollect: 10, level: 3));
        Assert.Equal("Level 5", view.level!.text);
        Assert.Equal("10/10", view.cardQuantity!.text);
        Assert.Equal("rifleman_name", view.cardName!.id);
    }

    [Fact]
    public void A_tap_before_the_confirmation_hurries_nothing_and_after_it_hurries_the_upgrade()
    {
        var view = Opened(Card());
        Assert.IsType<PopupCardUpgrade.WaitState>(view.CurrentState);
        // This tap must be dropped and not remembered: the speed is still 1 once UpgradeState
        // begins, and only a tap made in that state raises it to HurrySpeed.
        world.TapAnywhere();
        world.Host.Step(5);
        Assert.Equal(1f, view.Speed);
        Assert.IsType<PopupCardUpgrade.WaitState>(view.CurrentState);

        view.CardUpdated = true;
        world.Host.Step(1);
        Assert.IsType<PopupCardUpgrade.UpgradeState>(view.CurrentState);
        Assert.Equal(1f, view.Speed);
        world.TapAnywhere();
        Assert.Equal(PopupCardUpgrade.HurrySpeed, view.Speed);
    }

    [Fact]
    public void The_drain_steps_down_through_rounded_counts_and_ends_at_zero_of_ten()
    {
        var view = Opened(Card(toCollect: 10));
        view.Collect();
        var texts = new List<string>();
        // The limit of 90 frames keeps a drain that never ends from hanging the test; the state
        // check after the loop then fails instead.
        for (int i = 0; i < 90 && view.CurrentState is PopupCardUpgrade.CollectState; i++)
        {
            world.Host.Step(1);
            // Only changes of the text are recorded. The count is tested first because an empty
            // list has no last element to compare with.
            if (texts.Count == 0 || texts[^1] != view.cardQuantity!.text)
            {
                texts.Add(view.cardQuantity!.text);
            }
        }
        Assert.IsType<PopupCardUpgrade.AddStatsState>(view.CurrentState);
        Assert.Equal("0/10", view.cardQuantity!.text);
        Assert.Equal(0f, view.cardFiller!.fillAmount);
        var counts = texts.Select(t => int.Parse(t.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Going from 10 to 0 there are 11 possible numbers. Asking for 8 allows a few to be
        // skipped between frames but rejects a counter that jumps to the end.
        Assert.True(counts.Count >= 8, "the counter passes through most numbers: " + string.Join(" ", texts));
        // Equal to its own descending sort means that the counter never went back up.
        Assert.Equal(counts.OrderDescending(), counts);
        Assert.All(texts, t => Assert.EndsWith("/10", t, StringComparison.Ordinal));
    }

    [Fact]
    public void Growing_stats_appear_every_half_second_constant_ones_never_and_a_tap_then_closes()
    {
        var view = Opened(Card(), Growing("a"), Constant("b"), Growing("c"), Growing("d"));
        view.AddStats();
        int RowsAfter(int frames)
        {
            world.Host.Step(frames);
            return view.StatWidgets.Count;
        }
        // The calls run from left to right and their frames add up, so the samples fall at frames
        // 20, 40 and 70. That fits one row at once and another every 30 frames.
        Assert.Equal([1, 2, 3], new[] { RowsAfter(20), RowsAfter(20), RowsAfter(30) });
        // "b" is missing and costs no waiting time either: "c" comes in the slot right after "a".
        Assert.Equal(["a", "c", "d"], view.StatWidgets.Select(r => r.Stat!.statId));
        world.Host.Step(30);
        Assert.IsType<PopupCardUpgrade.WaitClose>(view.CurrentState);

        world.TapAnywhere();
        world.Driver.Until("closed", () => view.IsClosed, 30);
    }

    [Fact]
    public void A_stat_counting_up_to_its_next_level_allocates_nothing_a_frame()
    {
        var view = Opened(Card(), Growing("a"));
        view.AddStats();
        world.Driver.Until("the row appears", () => view.StatWidgets.Count == 1, 60);
        world.Host.Step(2);
        var row = view.StatWidgets[0];
        var before = row.value!.text;

        // Takes the least of three rounds of three frames, after two warm-up frames, so a one-off
        // allocation does not fail the test while one made in each frame does.
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => world.Host.Step(), callsPerRound: 3, rounds: 3, warmupCalls: 2));
        // This and the next check prove that the measured frames really were counting; an idle row
        // would allocate nothing too.
        Assert.NotEqual(before, row.value.text);
        Assert.True(row.IsAnimating, "the count is still running");
    }

    [Fact]
    public void The_first_tap_while_rows_appear_shows_all_the_rest_at_once_counting_fast()
    {
        var view = Opened(Card(), Growing("a"), Growing("b"), Growing("c"), Growing("d"));
        view.AddStats();
        world.Host.Step(2);
        // One row is out when the tap comes, so the other three can only be there a frame later
        // because of it.
        Assert.Single(view.StatWidgets);
        world.TapAnywhere();
        world.Host.Step(1);
        Assert.Equal(4, view.StatWidgets.Count);
        Assert.IsType<PopupCardUpgrade.WaitClose>(view.CurrentState);
        Assert.True(view.IsOpened || !view.IsClosed);
    }

    [Fact]
    public void The_back_key_acts_as_a_tap()
    {
        var view = Opened(Card(), Growing("a"));
        view.AddStats();
        world.Host.Step(1);
        // The first Back ends the row stage just as a tap would; only the second, given in
        // WaitClose, closes the window.
        view.Back();
        world.Host.Step(1);
        Assert.IsType<PopupCardUpgrade.WaitClose>(view.CurrentState);
        view.Back();
        world.Driver.Until("closed", () => view.IsClosed, 30);
    }

    [Fact]
    public void Reopening_starts_with_no_rows()
    {
        var view = Opened(Card(), Growing("a"));
        view.AddStats();
        world.Host.Step(2);
        view.ForceClose();
        // Must be reset before reopening, since a window whose CardUpdated is true leaves
        // WaitState on the next frame.
        view.CardUpdated = false;
        view.Open();
        world.Host.Step(2);
        Assert.Empty(view.StatWidgets);
        Assert.IsType<PopupCardUpgrade.WaitState>(view.CurrentState);
    }
}
