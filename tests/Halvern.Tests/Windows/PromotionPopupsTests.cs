/*
 * Drives two windows, loaded through PopupWorld, by stepped frames and checks their state and
 * texts. The promotion tests build a league with League, hand it to Opening and stop while the
 * popup is still in its opening phase, so that taps can be checked one by one. The level-up test
 * waits for the opened window, then reads its labels. Each test gets its own world, disposed
 * afterwards.
 */
using Halvern.Windows;
using Row = Halvern.Windows.PopupLeagueInfo.UILeagueData;

namespace Halvern.Tests.Windows;

/// <summary>The promotion's hero reveal by taps and the level-up texts.</summary>
public sealed class PromotionPopupsTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Card ids count up from 700 and hero ids from 750, so the small counts used here never give a
    /// card and a hero the same id.
    /// </summary>
    private static Row League(int cards, int heroes) => new()
    {
        id = 7,
        leagueLocId = "league_7_name",
        cards = Enumerable.Range(0, cards).Select(i => new Row.UICardData { id = 700 + (ulong)i }).ToArray(),
        heroes = Enumerable.Range(0, heroes).Select(i => new Row.UIHeroData { id = 750 + (ulong)i, assetId = "hero" + i, classLocId = "class_" + i }).ToArray(),
    };

    /// <summary>
    /// LeagueData has to be set before Open, as the first hero is already on show three frames
    /// later. PopupWorld.Open is not used because it steps until IsOpened, which would run past the
    /// reveal.
    /// </summary>
    private PopupPromotion Opening(Row league)
    {
        var view = world.Load<PopupPromotion>();
        view.LeagueData = league;
        view.Open();
        world.Host.Step(3);
        return view;
    }

    /// <summary>
    /// A widget without a group counts as visible, since nothing can fade it.
    /// </summary>
    private static bool Visible(HeroUnlockWidget hero) => hero.group is null || hero.group.alpha > 0.5f;

    [Fact]
    public void Three_heroes_are_revealed_one_tap_at_a_time_then_line_up_together()
    {
        var view = Opening(League(cards: 2, heroes: 3));
        Assert.IsType<PopupPromotion.OpeningState>(view.CurrentState);
        Assert.Single(view.HeroWidgets);
        Assert.True(Visible(view.HeroWidgets[0]));
        // The layout stays off while heroes appear singly and is switched on for the line-up,
        // which is checked again after the last tap.
        Assert.False(view.layout!.enabled);

        world.TapAnywhere();
        Assert.Equal(2, view.HeroWidgets.Count);
        Assert.False(Visible(view.HeroWidgets[0]));
        Assert.True(Visible(view.HeroWidgets[1]));
        world.TapAnywhere();
        Assert.Equal(3, view.HeroWidgets.Count);
        world.TapAnywhere();
        Assert.IsType<PopupPromotion.ValidateState>(view.CurrentState);
        Assert.True(view.layout.enabled);
        Assert.All(view.HeroWidgets, h => Assert.True(Visible(h)));
        Assert.All(view.HeroWidgets, h => Assert.Equal(1, h.Validations));
        // Two cards plus three heroes: the cards join the active widgets too, while HeroWidgets
        // holds heroes alone.
        Assert.Equal(2 + 3, view.ActiveWidgets.Count);

        world.Driver.Until("opened after the line-up", () => view.IsOpened, 120);
    }

    [Fact]
    public void A_league_without_heroes_goes_straight_to_the_line_up_and_hides_the_hero_stage()
    {
        var view = Opening(League(cards: 3, heroes: 0));
        Assert.False(view.heroParent!.gameObject.activeSelf);
        Assert.Empty(view.HeroWidgets);
        Assert.Equal(3, view.ActiveWidgets.Count);
        world.Driver.Until("opened", () => view.IsOpened, 120);
    }

    [Fact]
    public void A_second_promotion_starts_without_the_tiles_and_heroes_of_the_first()
    {
        var view = Opening(League(cards: 2, heroes: 2));
        world.TapAnywhere();
        // ToList takes a copy, because ActiveWidgets is empty after the close and the old widgets
        // could no longer be checked for being deactivated.
        var first = view.ActiveWidgets.ToList();
        view.Close();
        world.Driver.Until("closed", () => view.IsClosed, 60);
        Assert.Empty(view.ActiveWidgets);
        Assert.All(first, w => Assert.False(w.activated));

        view.LeagueData = League(cards: 1, heroes: 1);
        view.Open();
        world.Host.Step(3);
        Assert.Single(view.HeroWidgets);
        Assert.Equal(2, view.ActiveWidgets.Count);
        // No tap has followed the second opening, so its single hero has not been validated yet; a
        // count above 0 would have been carried over from the first promotion.
        Assert.All(view.HeroWidgets, h => Assert.Equal(0, h.Validations));
    }

    [Fact]
    public void The_level_up_shows_the_level_its_bonuses_as_percentages_and_the_experience_needed()
    {
        var view = world.Open<PopupLevelUp>(v =>
        {
            v.Level = 12;
            v.HeroDamageBonus = 0.05f;
            v.HeroLifeBonus = 0.125f;
            v.TowerDamageBonus = 0f;
            v.TowerLifeBonus = 1f / 3f;
            v.XpNeeded = 12500;
        });
        Assert.Equal("12", view.level!.text);
        Assert.Equal("Hero damage +5%", view.heroDamage!.text);
        Assert.Equal("Hero health +12.5%", view.heroLifepoint!.text);
        Assert.Equal("Tower damage +0%", view.towerDamage!.text);
        // Bonuses are fractions times 100 without rounding to fixed decimals: 0.125 reads 12.5,
        // and a third keeps its float digits.
        Assert.Equal("Tower health +33.33334%", view.towerLifePoint!.text);
        Assert.Equal("12,500 <sprite=7>", view.xpNeeded!.text);
    }
}
