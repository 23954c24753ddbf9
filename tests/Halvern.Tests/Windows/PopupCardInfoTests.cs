/*
 * Drives the card info window inside a PopupWorld that steps frames and delivers taps, then reads
 * back its rows, texts and objects. The constructor serves a 20-level linear table before a test
 * body runs, because the stat values at a level are worked out from it. Some tests load the window
 * and call Open themselves to watch the opening; the others use world.Open with a callback that
 * sets the window up first. Rows arrive over several frames, so tests step or wait on ActiveStats
 * before they read a row. xUnit makes a new instance for each test case, so the world and the data
 * scope are not shared between cases.
 */
using Engine.Core;
using Engine.Rendering;
using Halvern.Economy;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Tests.Data;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

/// <summary>The card info window: its stat rows, its hero layout, its picture and its buttons, driven by real taps.</summary>
public sealed class PopupCardInfoTests : IDisposable
{
    private readonly PopupWorld world = new();
    private readonly StaticDataScope data = new();

    // Stats grow by the level table, here value x (1 + multiplier x level) + absolute x level.
    public PopupCardInfoTests() => data.Serve(Fixtures.LinearLevels(20));

    public void Dispose()
    {
        data.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The arguments pick the row kind: a text gives a label row, a maximum a range row, substats
    /// an info row, and none of them a plain value row. The value stays 10, which is why a range
    /// with max 20 reads "10" and "20".
    /// </summary>
    private static CardStat Stat(string id, bool valid = true, string text = "", float max = 0, bool withSubstats = false) => new()
    {
        statId = id,
        float_value = 10,
        string_value = text,
        max_value = max,
        isValid = valid,
        substats = withSubstats ? [new CardStat { statId = id + "_sub", isValid = true, float_value = 1 }] : [],
    };

    private PopupCardInfo Loaded() => world.Load<PopupCardInfo>();

    [Fact]
    public void Each_kind_of_stat_takes_its_own_row_template_and_invalid_stats_are_skipped()
    {
        // Opened without any CardStats, the window must still be opening after two frames; handing
        // over the stats is what lets it finish.
        var view = Loaded();
        view.Open();
        world.Host.Step(2);
        Assert.True(view.IsOpening, "the window waits for its stats, but is " + view.CurrentState?.GetType().Name);

        view.CardStats = [Stat("value"), Stat("invalid", valid: false), Stat("label", text: "fast"), Stat("range", max: 20), Stat("info", withSubstats: true)];
        // Five stats go in but the wait is for four rows, since the invalid one gets none.
        world.Driver.Until("all rows", () => view.ActiveStats.Count == 4, 20);

        Assert.True(view.IsOpened);
        var rows = view.ActiveStats;
        Assert.Equal(["value", "label", "range", "info"], rows.Select(r => r.Stat!.statId));
        // Instantiating a template appends "(Clone)" to its name, so removing that gives back
        // which template each row came from, something the widget type alone would not tell.
        Assert.Equal(["ValueStat", "LabelStat", "MinMaxStat", "InfoStat"], rows.Select(r => r.gameObject.name.Replace("(Clone)", "", StringComparison.Ordinal).Trim()));
        Assert.IsType<CardStatInfoWidget>(rows[3]);
        Assert.Equal("fast", rows[1].value!.text);
        var range = Assert.IsType<CardStatMinMaxValueWidget>(rows[2]);
        Assert.Equal(("10", "20"), (range.minValue!.text, range.maxValue!.text));
        Assert.All(rows, r => Assert.Same(view.statList, r.transform.parent));
    }

    [Theory]
    // A level stat at card level 2 with a level offset of 1 is the unit's fourth level; the next level adds one.
    [InlineData(CardStat.LevelStat, "", "Level 4", "+1")]
    [InlineData(0.1f, "", "120", "+10")]
    [InlineData(0f, "", "100", "")]
    [InlineData(0f, "speed_fast", "Fast", "")]
    public void An_info_row_shows_a_level_a_value_or_a_text_and_a_whole_difference(float multi, string text, string shown, string diff)
    {
        // In the second case the stat is 100 x (1 + 0.1 x 2) = 120 at level 2 and 130 at level 3,
        // hence "+10". With a multiplier of 0 it is 100 at both levels, and an unchanged value
        // leaves the difference empty. "speed_fast" is a text key and appears as its translation,
        // "Fast".
        var stat = new CardStat("spawn", 100, text, "{0}", multi, 0f, [Stat("inner")]) { isValid = true, substatLevelOffset = 1 };
        // An empty list, unlike a missing one, lets the window finish opening; the stat under test
        // then comes in through SetStats with level 2 and next level 3.
        var view = world.Open<PopupCardInfo>(v => v.CardStats = []);
        view.SetStats([stat], 0, 2, 3);
        world.Driver.Until("row", () => view.ActiveStats.Count == 1, 20);
        var row = Assert.IsType<CardStatInfoWidget>(view.ActiveStats[0]);
        Assert.Equal((shown, diff), (row.value!.text, row.nextValue!.text));
        Assert.True(row.infoButton!.gameObject.activeSelf);
        Assert.Equal(["inner"], row.dependantStats.Select(s => s.statId));
    }

    [Fact]
    public void Stats_appear_one_row_a_frame_and_leading_invalid_stats_cost_no_frame()
    {
        var view = Loaded();
        view.CardStats = [Stat("a", valid: false), Stat("b", valid: false), Stat("c"), Stat("d"), Stat("e")];
        view.Open();
        var seen = new List<int>();
        // Four frames are sampled for three valid stats. The first sample is already 1, so "a" and
        // "b" were passed over in the same frame that made row "c", and the last stays at 3
        // because nothing is left to add.
        for (int i = 0; i < 4; i++)
        {
            world.Host.Step(1);
            seen.Add(view.ActiveStats.Count);
        }
        Assert.True(view.IsOpened);
        Assert.Equal([1, 2, 3, 3], seen);
        Assert.Equal("c", view.ActiveStats[0].Stat!.statId);
    }

    [Fact]
    public void Reopening_returns_the_rows_to_their_pools_and_lists_again()
    {
        var view = Loaded();
        view.CardStats = [Stat("a"), Stat("b")];
        view.Open();
        world.Driver.Until("rows", () => view.ActiveStats.Count == 2, 20);
        // Copied to a separate list, because the reopened window fills ActiveStats anew.
        var first = view.ActiveStats.ToList();
        view.ForceClose();
        view.Open();
        // IsLoadingStats is waited for as well, so the rows are compared only when the second
        // listing has ended and not merely when the count fits.
        world.Driver.Until("rows again", () => view.ActiveStats.Count == 2 && !view.IsLoadingStats, 20);
        // Compared as sets, so the order in which the pools hand the rows out does not matter.
        Assert.True(first.ToHashSet().SetEquals(view.ActiveStats), "the same pooled rows are reused");
    }

    [Theory]
    [InlineData(1, "You need 1 more card to upgrade.")]
    [InlineData(2, "You need 2 more cards to upgrade.")]
    public void The_not_enough_cards_line_is_singular_for_one_and_plural_above(int amount, string expected)
    {
        var view = world.Open<PopupCardInfo>(v => v.CardStats = []);
        // The line starts hidden; ShowNotEnoughCard both writes its text and makes it visible.
        Assert.False(view.notenoughcard!.gameObject.activeSelf);
        view.ShowNotEnoughCard(amount);
        Assert.True(view.notenoughcard.gameObject.activeSelf);
        Assert.Equal(expected, view.notenoughcard.text);
    }

    [Theory]
    [InlineData(RarityMode.Legendary, true)]
    [InlineData(RarityMode.Epic, false)]
    public void A_hero_shows_its_class_instead_of_rarity_energy_and_amount(RarityMode rarity, bool hero)
    {
        // Legendary is the rarity laid out as a hero. CardLevel counts from 0, so 0 is shown as
        // "Level 1" in both layouts.
        var view = world.Open<PopupCardInfo>(v => { v.CardStats = []; v.Rarity = rarity; v.CardLevel = 0; });
        Assert.Equal(!hero, view.rarityGroup!.activeSelf);
        Assert.Equal(!hero, view.energyGroup!.activeSelf);
        Assert.Equal(!hero, view.cardAmount!.gameObject.activeSelf);
        Assert.Equal(hero, view.classGroup!.activeSelf);
        Assert.Equal("Level 1", view.cardLevel!.text);
    }

    [Fact]
    public void A_second_card_image_replaces_the_first_and_none_shows_the_loading_indicator()
    {
        var view = world.Open<PopupCardInfo>(v => v.CardStats = []);
        var first = new GameObject("first", rectTransform: true);
        var second = new GameObject("second", rectTransform: true);
        view.CardImage = first;
        view.CardImage = second;
        // A frame passes before the checks, so that a removal put off until the end of the frame
        // has taken effect as well.
        world.Host.Step(1);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Same(view.imageParent, second.transform.parent);
        // One child proves that the second picture took the place of the first instead of being
        // added beside it.
        Assert.Equal(1, view.imageParent!.childCount);
        Assert.False(view.loading!.activeSelf);

        view.CardImage = null;
        world.Host.Step(1);
        Assert.Equal(0, view.imageParent.childCount);
        Assert.True(view.loading.activeSelf);
    }

    [Fact]
    public void Taps_on_the_buttons_raise_their_callbacks_and_a_greyed_upgrade_still_answers()
    {
        var greyOut = new Material("UI/Default") { name = "GreyOut" };
        var raised = new List<string>();
        (CardStat, System.Numerics.Vector2)? info = null;
        var view = world.Open<PopupCardInfo>(v =>
        {
            v.greyOut = greyOut;
            v.CardStats = [Stat("info", withSubstats: true)];
            // Not being upgradable only swaps the button's material for greyOut. The button stays
            // visible and tappable, so onUpgrade still has to be raised below.
            v.IsUpgradable = false;
            v.ShowUpgrade = true;
            v.IsSelectable = true;
            v.IsBuyable = true;
            v.IsTryable = true;
            v.onUpgrade = () => raised.Add("upgrade");
            v.onSelect = () => raised.Add("select");
            v.onBuy = () => raised.Add("buy");
            v.onTry = () => raised.Add("try");
            v.onShowInfo = (s, p) => info = (s, p);
        });
        world.Driver.Until("row", () => view.ActiveStats.Count == 1, 20);
        Assert.Same(greyOut, view.upgradeBtn!.GetComponent<Engine.UI.Image>()!.material);
        Assert.True(view.SelectButton.width > 0);

        world.Tap(view.upgradeBtn);
        world.Tap(view.selectBtn!);
        world.Tap(view.buyBtn!);
        world.Tap(view.tryBtn!);
        // The list keeps the order of the calls, so this also shows that each tap reached its own
        // button and raised its callback just once.
        Assert.Equal(["upgrade", "select", "buy", "try"], raised);

        // This button belongs to the row, not the window: the row passes its stat up, and the
        // window hands it to onShowInfo together with a position.
        world.Tap(((CardStatInfoWidget)view.ActiveStats[0]).infoButton!);
        Assert.Equal("info", info?.Item1.statId);

        view.IsBuyable = false;
        Assert.False(view.IsBuyable);
        world.Tap(view.upgradeBtn);
        view.IsUpgradable = true;
        view.ShowUpgrade = true;
        // Being upgradable again clears the material to null, the image's default, instead of
        // leaving greyOut on it.
        Assert.Null(view.upgradeBtn.GetComponent<Engine.UI.Image>()!.material);
    }
}
