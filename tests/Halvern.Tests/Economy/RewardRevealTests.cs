/*
 * Plays a RewardSequencePresenter from a hand-built result to its finished callback, with no
 * purchase involved. Present waits for the lobby, starts the sequence and returns the presenter
 * once a first stage is reached; the tests then tap through the stages that follow. The presenter
 * takes heroes out of the loose items, shows the rest as tiles, then plays the chests and last the
 * hero popups. Card ids come from the static data by rarity, and each test disposes its presenter
 * before the fixture goes.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Presenter;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Economy;

/// <summary>A granted result revealed through the real managers: tiles one by one, the overview, each chest, then each hero.</summary>
public sealed class RewardRevealTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    private IViewManager Views => PluginManager.instance!.gameInitialization!.viewManager;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Scans ids 700 to 799 upwards, so the result is in ascending order and index 0 is the same
    /// card on each call. Ids without a card and cards marked onlyAI are skipped. With no match the
    /// array is empty, and indexing it throws.
    /// </summary>
    private static ulong[] CardsOf(int rarity)
    {
        var ids = new List<ulong>();
        for (ulong id = 700; id < 800; id++)
        {
            if (Registry.GetEntityComponent<GCard>(id) is { onlyAI: false } card && card.rarity == rarity)
            {
                ids.Add(id);
            }
        }
        return [.. ids];
    }

    private void Tap(Vector2 point) => fixture.Shell.Host.Script.Tap(point);

    private void TapAnywhere() => Tap(new Vector2(20f, 20f));

    private RewardSequencePresenter Present(RewardResult result, Action onFinished)
    {
        // The presenter is given the lobby, so the lobby window has to be open before the sequence
        // starts.
        fixture.Shell.Driver.Until("the lobby is shown", () => GameObject.Find("LobbyWindow")?.GetComponent<Halvern.UI.Lobby.LobbyWindow>() is { IsOpened: true }, 200);
        var presenter = new RewardSequencePresenter(Views, fixture.Lobby, result);
        presenter.Present(onFinished);
        // An open window is the usual end of this wait. It also accepts a sequence that has
        // reached its overview or is already over, so a short result does not run into the limit.
        fixture.Shell.Driver.Until("the sequence shows its first stage", () => presenter.View is { } v && (v.IsOpened || v.CurrentState is PopupRewardSequence.OverviewState || !presenter.IsPresenting), 120);
        return presenter;
    }

    [Fact]
    public void Gold_two_cards_two_chests_and_a_hero_reveal_the_tiles_the_overview_each_chest_then_the_hero()
    {
        var driver = fixture.Shell.Driver;
        // The first common becomes a loose tile and the second a chest's content, so the two can
        // be told apart.
        var commons = CardsOf(0);
        var hero = CardsOf(4)[0];
        var gold = Registry.GoldId();
        var result = new RewardResult
        {
            items =
            [
                new RewardItem { id = gold, amount = 120 },
                new RewardItem { id = commons[0], amount = 4 },
                new RewardItem { id = hero, amount = 1 },
                new RewardItem { id = CardsOf(1)[0], amount = 2 },
            ],
            chests =
            [
                new RewardChest { id = 406, items = [new RewardItem { id = gold, amount = 30 }] },
                new RewardChest { id = 420, items = [new RewardItem { id = commons[1], amount = 3 }] },
            ],
        };
        var finished = false;
        var presenter = Present(result, () => finished = true);
        var view = presenter.View!;
        // Four loose items go in and three become tiles, in their given order; the rarity 4 card
        // is moved to the heroes.
        Assert.Equal([gold, commons[0], CardsOf(1)[0]], view.RewardItems!.Select(i => i.id));
        Assert.Equal([Registry.GetEntityComponent<GItem>(hero)!.assetId], presenter.Heroes);

        // Each tile: a tap during its reveal skips it, the next tap shows the next item.
        var stage = (PopupRewardSequence.SequenceState)view.CurrentState!;
        for (int i = 0; i < 3; i++)
        {
            var tile = stage.CurrentWidget!;
            Assert.Equal(view.RewardItems![i].id, tile.Item!.id);
            Assert.True(tile.IsRewarding);
            driver.Wait(2);
            TapAnywhere();
            // Done is awaited along with the tile's own state, so that the second tap counts as a
            // request for the next item. A tap sent while the reveal still ran would only skip it.
            driver.Until("tile " + i + " is rewarded", () => tile.IsRewarded && stage.Done, 10);
            Assert.True(view.hint!.activeSelf);
            TapAnywhere();
            driver.Wait(2);
        }
        // Tiles 1 and 2 hold cards and use the card widget, while the gold at 0 must not.
        Assert.IsType<CardRewardItemWidget>(view.Widgets[1]);
        Assert.IsType<CardRewardItemWidget>(view.Widgets[2]);
        Assert.IsNotType<CardRewardItemWidget>(view.Widgets[0]);

        // Two items besides gold and gems: the overview lays out every tile until a press dismisses it.
        driver.Until("the overview", () => view.CurrentState is PopupRewardSequence.OverviewState, 10);
        // Sharing the overview as parent shows that the tiles already revealed were moved into it.
        Assert.All(view.Widgets, w => Assert.Same(view.overview, w!.transform.parent));
        driver.Wait(2);
        TapAnywhere();

        // Then the chests in order, each dealt without a request.
        foreach (var chest in result.chests)
        {
            // The presenter may still hold the previous chest's view, so the right one is known by
            // its first item: gold for chest 406, the second common for 420.
            driver.Until("chest " + chest.id + " is shown", () => presenter.ChestPresenter?.View is { IsClosed: false } && presenter.ChestPresenter.View.RewardItems?[0].id == chest.items[0].id, 120);
            var table = presenter.ChestPresenter!.View!;
            // The sequence window stays alive behind the chest but is fully transparent.
            Assert.Equal(0f, view.GetComponent<CanvasGroup>()!.alpha);
            driver.Until("its cards are dealt", () => table.CurrentState is PopupChestOpen.FlipState, 240);
            Tap(RectTransformUtility.ScreenCenter(table.flipAllButton!.gameObject));
            // A reveal of a new card would take the tap meant for the table, so NewCard has to be
            // null before the closing tap.
            driver.Until("its table is complete", () => table.CurrentState is PopupChestOpen.CompleteState && presenter.ChestPresenter.NewCard is null, 120);
            driver.Wait(2);
            TapAnywhere();
            // The next chest's view may already have replaced this table, which counts as closed
            // too.
            driver.Until("the chest window closed", () => table.IsClosed || !ReferenceEquals(presenter.ChestPresenter.View, table), 120);
        }

        // The hero last, in its own popup; closing it ends the sequence.
        driver.Until("the hero popup", () => presenter.HeroPresenter?.View is { IsOpened: true }, 120);
        Assert.Equal(presenter.Heroes[0], presenter.HeroPresenter!.AssetId);
        // The callback must hold off until the hero popup is closed.
        Assert.False(finished);
        Tap(RectTransformUtility.ScreenCenter(presenter.HeroPresenter.View!.closeButton!.gameObject));
        driver.Until("the sequence ended", () => finished, 120);
        Assert.False(presenter.IsPresenting);
        presenter.Dispose();
    }

    /// <summary>
    /// The columns are the label, the items and whether an overview is expected. Items 0 and 1 are
    /// placeholders turned into card ids in the test; other numbers are used as item ids directly.
    /// </summary>
    public static TheoryData<string, ulong[], bool> Overviews => new()
    {
        { "gold and one card", [51, 0], false },
        { "two cards", [0, 1], true },
        { "gold and gems only", [51, 112], false },
    };

    [Theory]
    [MemberData(nameof(Overviews))]
    public void The_overview_shows_only_with_two_items_besides_gold_and_gems(string what, ulong[] items, bool overview)
    {
        var driver = fixture.Shell.Driver;
        // 0 and 1 stand for a common and a rare card.
        var ids = items.Select(i => i switch { 0 => CardsOf(0)[0], 1 => CardsOf(1)[0], _ => i }).ToArray();
        var finished = false;
        // Each item comes five times, yet the number of different items decides: gold and five
        // copies of one card still give no overview.
        var presenter = Present(new RewardResult { items = [.. ids.Select(id => new RewardItem { id = id, amount = 5 })] }, () => finished = true);
        var view = presenter.View!;
        var seen = false;
        // Two taps for each tile, one to skip its reveal and one to move on.
        for (int i = 0; i < ids.Length; i++)
        {
            driver.Wait(2);
            TapAnywhere();
            driver.Wait(2);
            TapAnywhere();
        }
        driver.Until(what + ": past the tiles", () =>
        {
            // Latches the sighting, because the condition is checked repeatedly and the state may
            // pass. An overview already completed is not counted, and finishing ends the wait when
            // none appears.
            seen |= view.CurrentState is PopupRewardSequence.OverviewState && !((PopupRewardSequence.OverviewState)view.CurrentState).Completed;
            return seen || finished;
        }, 30);
        Assert.Equal(overview, seen);
        // The overview stays until it is pressed, so the closing tap is sent only if there was
        // one.
        if (seen)
        {
            driver.Wait(2);
            TapAnywhere();
        }
        driver.Until(what + ": the sequence ended", () => finished, 60);
        presenter.Dispose();
    }

    [Fact]
    public void A_result_without_loose_items_goes_straight_to_its_chest()
    {
        var finished = false;
        var presenter = Present(new RewardResult { chests = [new RewardChest { id = 406, items = [new RewardItem { id = 51, amount = 10 }] }] }, () => finished = true);
        fixture.Shell.Driver.Until("the chest is shown", () => presenter.ChestPresenter?.View is { IsClosed: false }, 60);
        // No loose items means no tiles, although the sequence window itself exists.
        Assert.Empty(presenter.View!.Widgets);
        Assert.False(finished);
        // Kept in a local so it can still be asked after the disposal, which must also end a chest
        // in mid-show.
        var chest = presenter.ChestPresenter!;
        presenter.Dispose();
        Assert.False(chest.IsPresenting);
    }
}
