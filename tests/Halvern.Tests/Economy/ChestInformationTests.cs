/*
 * Follows a reward slot's chest from locked through counting down to opened, and checks the popup
 * state, texts, price and buttons at each stage. Show presents a popup for a slot and waits until
 * it has left its default state; Tap sends input to a button's place on the screen, and the driver
 * then steps until the effect is seen. The tests prepare chests in the library's state and read
 * results from LobbyManager, while a further test presents a season league's chest, which belongs
 * to no slot. Clock changes are made on both the host and the bridge, as both feed the server
 * time.
 */
using Engine.UI;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Halvern.Tests.Economy;

/// <summary>The chest information popup of a reward slot over the real managers and library, driven by taps at its buttons.</summary>
public sealed class ChestInformationTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    private IViewManager Views => PluginManager.instance!.gameInitialization!.viewManager;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_locked_chest_unlocks_counts_down_and_opens_now_for_the_shown_price_after_the_question_when_gems_fall_short()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => Engine.Core.GameObject.Find("LobbyWindow")?.GetComponent<Halvern.UI.Lobby.LobbyWindow>() is { IsOpened: true }, 200);
        fixture.Prepare(s =>
        {
            // Both chests start locked so that unlocking the first decides what the second may do.
            // Without gems, the later open-now tap has to end in the question.
            s.Rewards[1].Chest = 420;
            s.Rewards[1].IsLocked = true;
            s.Rewards[2].Chest = 421;
            s.Rewards[2].IsLocked = true;
            s.Gems = 0;
        });

        var locked = Show(1);
        Assert.IsType<PopupChestInfo.LockedState>(locked.View!.ChestState);
        // The unlock time of a chest whose clock has not started yet.
        var unlockTime = LobbyManager.RewardsData!.rewards[1].consumeCooldown;
        // Guards the text check below: a zero time would format to the same text on both sides and
        // prove nothing.
        Assert.True(unlockTime >= 1f, $"a locked chest reports {unlockTime} s");
        Assert.Equal(Halvern.Windows.UIConfiguration.GetFormatedTimeSpan(TimeSpan.FromSeconds(Math.Round(unlockTime))), locked.View.cooldown!.text);
        Assert.True(locked.View.cooldown.gameObject.activeSelf);
        Tap(locked.View.unlockBtn!);
        // The popup closes once the unlock is answered, so the reward record is read only after
        // this wait.
        driver.Until("the unlock answered and the popup closed", () => !locked.IsPresenting, 30);
        Assert.False(LobbyManager.RewardsData!.rewards[1].isLocked);
        Assert.Contains(fixture.Shell.Analytics, a => a.StartsWith("chest_unlock(item_id=420", StringComparison.Ordinal));
        locked.Dispose();

        // Another chest meanwhile can only be opened at once.
        var other = Show(2);
        // Slot 2 is as locked as slot 1 was; only the running countdown in slot 1 changes its
        // state.
        Assert.IsType<PopupChestInfo.ImmediateUnlockState>(other.View!.ChestState);
        other.Dispose();

        // A new presenter is needed to see the new state, as the first popup closed with the
        // unlock.
        var counting = Show(1);
        var window = counting.View!;
        Assert.IsType<PopupChestInfo.UnlockingState>(window.ChestState);
        // One time only while counting down: the time left.
        Assert.Equal((true, false), (window.timeleft!.gameObject.activeSelf, window.cooldown!.gameObject.activeSelf));
        var price = counting.PriceNow(PluginManager.ServerTime);
        // At least one gem while time is left, and at most the chest's full price.
        Assert.InRange(price, 1, (int)LobbyManager.RewardsData.rewards[1].consumeGems);
        Tap(window.openNowBtn!);
        driver.Until("the question is asked", () => counting.Question?.View is { IsOpened: true }, 30);
        // The question must ask for the price just read, not the chest's full price.
        Assert.Equal(price, counting.Question!.Price.Quantity);
        Tap(counting.Question.View!.noButton!);
        driver.Until("the question closed", () => counting.Question.View!.IsClosed, 30);
        Assert.False(counting.Question.Result);
        // Declining ends only the question; the chest popup below stays open.
        Assert.True(counting.IsPresenting);
        counting.Dispose();

        // Enough for the price, so the same button now leads straight to the opening without a
        // question.
        fixture.Prepare(s => s.Gems = 500);
        var paying = Show(1);
        var shown = paying.PriceNow(PluginManager.ServerTime);
        Tap(paying.View!.openNowBtn!);
        driver.Until("the chest opens", () => paying.Opener?.View?.RewardItems is { Length: > 0 }, 60);
        // An empty asset id marks the slot as free again.
        Assert.Equal(string.Empty, LobbyManager.RewardsData.rewards[1].assetId);
        // The countdown runs on between reading the price and paying, so the charge may be lower
        // than shown but not higher. The subtraction is unsigned: a balance above 500 would not
        // pass as a small charge.
        Assert.InRange(500u - LobbyManager.PlayerData!.gems, 1u, (uint)shown);
        paying.Dispose();
    }

    [Fact]
    public void Setting_both_clocks_back_an_hour_changes_neither_the_countdown_nor_the_open_now_price()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => Engine.Core.GameObject.Find("LobbyWindow")?.GetComponent<Halvern.UI.Lobby.LobbyWindow>() is { IsOpened: true }, 200);
        // The battle page follows the slots once the welcome mail is closed.
        driver.Until("the welcome mail", () => Lobby.LobbyGreetings.Opened() is not null, 120);
        // More than one greeting can follow. The ten extra frames give the next one time to open
        // before the loop looks again.
        while (Lobby.LobbyGreetings.Opened() is { } greeting)
        {
            Tap(greeting.Close);
            driver.Until("the greeting closed", () => greeting.Window.IsClosed, 60).Wait(10);
        }
        fixture.Prepare(s =>
        {
            s.Rewards[1].Chest = 420;
            s.Rewards[1].IsLocked = true;
        });
        var locked = Show(1);
        Tap(locked.View!.unlockBtn!);
        driver.Until("the unlock answered", () => !locked.IsPresenting, 30);
        locked.Dispose();
        var slot = Engine.Core.GameObject.FindObjectOfType<Halvern.UI.Lobby.Main.BattleView>()!.chestSlots!.Find(1)!;
        // Waits for the price text as well as the state, because both are taken as the reference
        // below.
        driver.Until("slot 1 counts down with its price", () => slot.State == Halvern.Economy.ChestSlotWidget.SlotState.Opening && slot.fastOpenPrice!.text.Length > 0, 120);
        var remaining = (slot.Eta - PluginManager.ServerTime).TotalSeconds;
        var price = slot.fastOpenPrice!.text;
        var timer = slot.timer!.text;

        // The player sets the device's clock back: the library keeps its latest time and reports the difference.
        fixture.Shell.Host.ManualClock.ShiftCalendar(TimeSpan.FromHours(-1));
        // The bridge's clock moves by the same hour, so device and library agree on the wrong time
        // and only the kept latest time can hold the countdown steady.
        fixture.Shell.Bridge.Clock.Advance(TimeSpan.FromHours(-1));
        for (var frame = 0; frame < 5; frame++)
        {
            fixture.Step();
            // Real progress over five frames stays within a second, whereas a clock taken at face
            // value would add about 3600 seconds.
            Assert.InRange((slot.Eta - PluginManager.ServerTime).TotalSeconds, remaining - 1, remaining);
            Assert.Equal(price, slot.fastOpenPrice.text);
            Assert.Equal(Halvern.Economy.ChestSlotWidget.SlotState.Opening, slot.State);
        }
        // Only the length is compared, since a digit may tick over during the five frames.
        Assert.Equal(timer.Length, slot.timer.text.Length);
        var popup = Show(1);
        // The popup works out its price separately from the slot, so it is formatted the same way
        // and held to the same text.
        Assert.Equal(price, Halvern.Windows.UIConfiguration.FormatCost(popup.PriceNow(PluginManager.ServerTime), Halvern.Windows.UIConfiguration.Currency.Gems));
        Assert.IsType<PopupChestInfo.UnlockingState>(popup.View!.ChestState);
        popup.Dispose();
    }

    [Fact]
    public void A_season_leagues_chest_shows_its_end_reward_under_the_division_name_for_information_only()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => Engine.Core.GameObject.Find("LobbyWindow")?.GetComponent<Halvern.UI.Lobby.LobbyWindow>() is { IsOpened: true }, 200);
        // The medal count only serves to pick a league that has a season component, which is
        // asserted before its end reward is used.
        var league = Halvern.StaticData.StaticData.GetLeagueForMedals(6800);
        var season = Halvern.StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GMatchSeasonLeague>(league);
        Assert.NotNull(season);
        var chest = Halvern.StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GItem>(season!.endReward)!;
        var scene = Halvern.StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GMatchLeague>(league)!.sceneAssetId;

        using var presenter = new SeasonChestPresenter(Views, league);
        presenter.Present();
        driver.Until("the popup is open", () => presenter.View is { IsOpened: true } v && v.ChestState is not PopupChestInfo.DefaultState and not null, 60).Wait(2);

        var window = presenter.View!;
        Assert.IsType<PopupChestInfo.SeasonState>(window.ChestState);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("item", chest.assetId + "_name", "text"), window.chestName!.text);
        var division = Kestrune.Localisation.Localisation.GetLocaleText("item", scene + "_division_name", "text");
        Assert.NotEqual(string.Empty, division);
        // If both names were equal, the next check could not tell whether the popup shows the
        // division or the league.
        Assert.NotEqual(Kestrune.Localisation.Localisation.GetLocaleText("item", scene + "_name", "text"), division);
        Assert.Equal(division, window.arena!.text);
        Assert.NotEqual(string.Empty, window.goldQuantity!.text);
        // Checked in the hierarchy, so a button also counts as hidden when only its parent is
        // inactive.
        Assert.False(window.unlockBtn!.gameObject.activeInHierarchy || window.openNowBtn!.gameObject.activeInHierarchy || window.buyBtn!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The caller owns the presenter and disposes it. The lobby fills three of the presenter's
    /// roles, and the callback is ignored. The two extra frames let the window settle before its
    /// texts are read or its buttons tapped.
    /// </summary>
    private RewardPresenter Show(int slot)
    {
        var presenter = new RewardPresenter(Views, fixture.Lobby, fixture.Lobby, fixture.Lobby, slot, _ => { });
        presenter.Present();
        fixture.Shell.Driver.Until("the popup is open", () => presenter.View is { IsOpened: true } v && v.ChestState is not PopupChestInfo.DefaultState and not null, 60).Wait(2);
        return presenter;
    }

    /// <summary>
    /// Only queues the input at the button's centre; the effect shows in later frames, so callers
    /// step or wait afterwards.
    /// </summary>
    private void Tap(Button button) => fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(button.gameObject));
}
