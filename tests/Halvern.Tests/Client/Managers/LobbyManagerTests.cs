/*
 * Exercises LobbyManager on a logged-in session backed by the offline library. Reads go through
 * the static snapshots of player, cards, decks and rewards; edits go through the Lobby instance.
 * Some edits answer at once with a bool, others through a callback that may need further frames,
 * and the Listen methods report changes of a record. Tests thus register listeners first, act,
 * step the fixture and read the snapshots anew. Callers waiting for a reward sit in the shared
 * RewardWaits list, which has to be empty again once they are answered.
 */
using Halvern.Manager;
using Halvern.Meta;

namespace Halvern.Tests.Client.Managers;

public sealed class LobbyManagerTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    private LobbyManager Lobby => fixture.Lobby;

    [Fact]
    public void The_snapshots_of_a_new_player_come_through_the_four_records()
    {
        var player = LobbyManager.PlayerData!;
        Assert.Equal(("dev-user", string.Empty, 250u, 50u, 0u, 30u, 100u, 2u), (player.id, player.name, player.gold, player.gems, player.level, player.nextLevelXp, player.leagueId, player.initId));
        var cards = LobbyManager.CardsData!;
        Assert.Equal(9, cards.cards.Length);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => (uint)i), cards.cards.Select(c => c.slot));
        Assert.Equal(("Rifleman", 701ul, 2u, 10u, 3u), (cards.cards[0].assetId, cards.cards[0].staticId, cards.cards[0].upgradeCardAmount, cards.cards[0].upgradeGoldAmount, cards.cards[0].upgradeXpAmount));
        Assert.Equal(StaticData.Data.CardType.Hero, cards.FindCardByID(791)!.type);
        // The two counts split the nine cards: GetCardCount leaves out the hero, 8 + 1 = 9.
        Assert.Equal((8, 1), (cards.GetCardCount(), cards.GetHeroCardCount()));
        var decks = LobbyManager.DecksData!;
        Assert.Equal(5, decks.decks.Length);
        // Deck entries are collection slots, not card ids: position 0 holds slot 8, position 1
        // slot 0, and so on up to position 8 with slot 7.
        Assert.Equal(new uint[] { 8, 0, 1, 2, 3, 4, 5, 6, 7 }, decks.decks[0].slots);
        Assert.Equal(0u, decks.activeDeck);
        var rewards = LobbyManager.RewardsData!;
        Assert.Equal(6, rewards.rewards.Length);
        Assert.Equal(("chest04", 406ul, false, 0u), (rewards.rewards[0].assetId, rewards.rewards[0].staticId, rewards.rewards[0].isLocked, rewards.rewards[0].consumeGems));
        // The six slots are present even when just the first holds a chest. An unused slot is a
        // reward without an asset id, not a null or a shorter array.
        Assert.All(rewards.rewards.Skip(1), r => Assert.Equal(string.Empty, r.assetId));
        Assert.False(Lobby.AreSlotFull());
        Assert.True(Lobby.IsCardInActiveDeck(701));
        Assert.Equal(9, Lobby.GetActiveDeck()!.Length);
    }

    [Fact]
    public void Opening_the_footlocker_answers_its_contents_and_refreshes_the_player_cards_and_slots()
    {
        var events = new List<string>();
        // Registered before the opening, since the record changes may arrive along with the
        // answer.
        Lobby.ListenPlayerChanges(() => events.Add("player"));
        Lobby.ListenRewardChanges(() => events.Add("rewards"));
        Lobby.ListenCardChanges((path, _) => events.Add("cards:" + path));
        RewardResult? result = null;

        fixture.Shell.Driver.Do("open slot 0", () => Lobby.OpenMetaReward(0, r => result = r))
            .Until("the contents arrived", () => result is not null, 3);

        var chest = Assert.Single(result!.chests);
        Assert.Equal(406ul, chest.id);
        Assert.Contains(chest.items, i => i.id == 51 && i.amount == 60);
        Assert.Contains("player", events);
        Assert.Contains("rewards", events);
        // The new card is reported at its own collection slot.
        Assert.Contains("cards:/game/player/cards/9", events);
        // The 60 of item 51 in the chest are credited as gold: 250 + 60 = 310.
        Assert.Equal(310u, LobbyManager.PlayerData!.gold);
        // The first nine cards fill slots 0 to 8, so the new one takes slot 9, the index in the
        // reported path.
        Assert.Equal(10, LobbyManager.CardsData!.cards.Length);
        Assert.Equal(string.Empty, LobbyManager.RewardsData!.rewards[0].assetId);
        Assert.Contains(fixture.Shell.Analytics, a => a.StartsWith("chest_open(item_id=406", StringComparison.Ordinal));
        Assert.Contains(fixture.Shell.Analytics, a => a.StartsWith("reward(item_id=51,quantity=60,source=reward,chest_id=406,global=False", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("upgrade with one copy", false, 250u)]
    [InlineData("upgrade with two copies", true, 240u)]
    public void An_upgrade_goes_through_the_library_and_its_record_update_raises_the_player_event(string what, bool upgraded, uint gold)
    {
        if (upgraded)
        {
            // An upgrade needs two copies of the card. Entry 0 is card 701, whose price is 10
            // gold, hence 250 - 10 = 240 in the accepted row.
            fixture.Prepare(s => s.Cards[0].Amount = 2);
        }
        var raised = 0;
        // Listening starts after Prepare, so the change made by the preparation itself is not
        // counted.
        Lobby.ListenPlayerChanges(() => raised++);

        Assert.Equal(upgraded, Lobby.UpgradeCard(701));
        fixture.Step(2);

        Assert.Equal(gold, LobbyManager.PlayerData!.gold);
        Assert.Equal(upgraded ? 1 : 0, raised);
        Assert.Equal(upgraded ? 1 : 0, LobbyManager.CardsData!.FindCardByID(701)!.level);
        // An unknown card id is refused in both rows; the text merely labels a failure.
        Assert.False(Lobby.UpgradeCard(999), what);
    }

    /// <summary>
    /// The card argument is a collection slot. Deck 0 starts as 8, 0, 1, 2, 3, 4, 5, 6, 7: slot 0
    /// already sits at position 1 and slot 8 at position 0, so neither may be placed again. The
    /// last row names deck 7 where five decks exist.
    /// </summary>
    [Theory]
    [InlineData(9u, 3u, 0u, true)]    // a spare card replaces the one at position 3
    [InlineData(0u, 3u, 0u, false)]   // a card already at another position of the deck
    [InlineData(8u, 4u, 0u, false)]
    [InlineData(0u, 2u, 7u, false)]
    public void Deck_edits_answer_the_library_and_a_change_raises_the_decks_event(uint card, uint position, uint deck, bool accepted)
    {
        // Gives the player a tenth card, which lands in slot 9 and is the spare one of the first
        // row. The two frames let this change pass before the decks listener is registered.
        Assert.True(fixture.Library.ChangePlayer(p => p.Cards.Add(new Halvern.Offline.State.CardState { Entity = 709, Amount = 1 })));
        fixture.Step(2);
        var raised = 0;
        Lobby.ListenDeckChanges(() => raised++);

        Assert.Equal(accepted, Lobby.AddCardToDeck(card, position, deck));
        fixture.Step(2);

        Assert.Equal(accepted ? 1 : 0, raised);
        if (accepted)
        {
            Assert.Equal(card, LobbyManager.DecksData!.decks[deck].slots[position]);
        }
    }

    [Fact]
    public void The_active_deck_changes_and_an_index_past_the_decks_is_refused()
    {
        // Five decks make 4 the last valid index. The refused 5 must leave the accepted choice of
        // 2 standing.
        Assert.True(Lobby.SetActiveDeck(2));
        Assert.False(Lobby.SetActiveDeck(5));
        fixture.Step(2);

        Assert.Equal(2u, LobbyManager.DecksData!.activeDeck);
    }

    [Fact]
    public void A_chest_unlocks_on_the_library_clock_one_at_a_time()
    {
        fixture.Prepare(s =>
        {
            foreach (var slot in new[] { 1, 2 })
            {
                s.Rewards[slot].Chest = 420;
                s.Rewards[slot].IsLocked = true;
            }
        });
        var answers = new List<string>();

        Lobby.UnlockMetaReward(1, ok => answers.Add("1:" + ok));
        Lobby.UnlockMetaReward(2, ok => answers.Add("2:" + ok));
        Lobby.UnlockMetaReward(4, ok => answers.Add("4:" + ok));
        fixture.Until("both answers", () => answers.Count == 3);

        // Slot 4 holds no chest, and its refusal arrives ahead of the two others although it was
        // asked last. Slot 1 starts its unlock, and slot 2 is refused because one is already
        // running.
        Assert.Equal(new[] { "4:False", "1:True", "2:False" }, answers);
        var slot = LobbyManager.RewardsData!.rewards[1];
        // The lock flag drops as soon as the unlock starts; from then on the cooldown of 600
        // seconds tells whether the chest is ready.
        Assert.Equal((false, 600f), (slot.isLocked, slot.consumeCooldown));
        Assert.True(LobbyManager.RewardsData.IsASlotUnlocking(PluginManager.ServerTime));
        // The end is exclusive: at creationDate, in milliseconds since the epoch, plus exactly 600
        // seconds, the slot no longer counts as unlocking.
        Assert.False(LobbyManager.RewardsData.IsASlotUnlocking(Halvern.Windows.UIConfiguration.Epoch.AddMilliseconds(slot.creationDate).AddSeconds(600)));
    }

    [Fact]
    public void Overlapping_chest_operations_each_get_their_own_answer()
    {
        fixture.Prepare(s =>
        {
            s.Rewards[1].Chest = 420;
            s.Rewards[1].IsLocked = true;
            s.Gems = 50;
        });
        var results = new List<string>();

        // Three operations overlap, two of them on the same slot. The plain opening of the locked
        // chest gets nothing, the paid one gets chest 420, and the opening of slot 0 gets its own
        // chest 406 rather than a result meant for another caller.
        Lobby.OpenMetaReward(1, r => results.Add("locked:" + (r is null ? "none" : r.id.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Lobby.UnlockAndOpenMetaReward(1, r => results.Add("paid:" + (r is null ? "none" : r.id.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Lobby.OpenMetaReward(0, r => results.Add("footlocker:" + (r is null ? "none" : r.id.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        fixture.Until("three answers", () => results.Count == 3);

        Assert.Equal(new[] { "locked:none", "paid:420", "footlocker:406" }, results);
        // Of the 50 gems set above, the paid opening took 6; the refused one cost nothing.
        Assert.Equal(44u, LobbyManager.PlayerData!.gems);
        Assert.Equal(0, RewardWaits.Count);
    }

    [Fact]
    public void A_request_that_was_not_sent_completes_at_once()
    {
        // With the sending made to fail no answer will ever come, so the callers have to be
        // completed inside the call itself. The test steps no frame for that reason.
        fixture.Library.Requests.FailNext("PayRewardConsume");
        fixture.Library.Requests.FailNext("SetPlayerName");
        // Starts as a non-null value, so that the null checked below can only have come from the
        // callback.
        RewardResult? paid = new();
        string? name = null;
        bool? deleted = null;

        Lobby.UnlockAndOpenMetaReward(0, r => paid = r);
        Lobby.SetPlayerName("Quillworth", r => name = r);
        Lobby.DeleteMail(-1, ok => deleted = ok);
        // Slot 3 is empty for a new player. Opening it must not leave a wait behind, which the
        // count at the end shows.
        Lobby.OpenMetaReward(3, _ => { });

        Assert.Null(paid);
        Assert.Equal(LobbyManager.NameRequestRefused, name);
        Assert.False(deleted);
        Assert.Equal(0, RewardWaits.Count);
    }

    [Fact]
    public void Every_element_of_an_items_result_reaches_a_waiter_or_is_logged()
    {
        var results = new List<ulong>();
        // An armed wait takes the first result it can. The payload carries two, so 7 goes to the
        // waiter and 8, with nobody left to take it, is logged.
        RewardWaits.Add(new RewardWait(RewardWaitKind.Season, "reward", r => results.Add(r!.id)) { Armed = true });

        LobbyManager.ItemsResult("[{\"id\": 7}, {\"id\": 8}]");
        // Unusable payloads are logged and dropped: an exception here would fail the test.
        LobbyManager.ItemsResult("not an array");
        LobbyManager.ItemsResult(string.Empty);

        Assert.Equal(new ulong[] { 7 }, results);
        Assert.True(fixture.Logged("reward result for 8 reached no waiting operation"));
        Assert.True(fixture.Logged("ItemsResult: malformed JSON"));
        Assert.True(fixture.Logged("ItemsResult: empty payload"));
    }

    [Fact]
    public void A_chests_contents_sent_without_a_consume_success_reach_its_caller()
    {
        var results = new List<ulong>();
        // As the chest opening installs it: armed only by a "ConsumeRewardSucceed" that this library does not send.
        RewardWaits.Add(new RewardWait(RewardWaitKind.Chest, "reward", r => results.Add(r!.id)));

        LobbyManager.ItemsResult("[{\"id\": 406}]");

        Assert.Equal(new ulong[] { 406 }, results);
        // The wait leaves the list as it is served; left there, it could take a result meant for a
        // later caller.
        Assert.Equal(0, RewardWaits.Count);
        Assert.False(fixture.Logged("reached no waiting operation"));
    }

    [Fact]
    public void The_public_hooks_hear_every_result_failure_and_unlock_outcome_beside_the_waiting_callers()
    {
        var heard = new List<string>();
        var waited = new List<ulong>();
        LobbyManager.onMetaRewardResult = r => heard.Add("result:" + r.id);
        LobbyManager.onRewardFailed = () => heard.Add("failed");
        LobbyManager.unlockMetaCallback = ok => heard.Add("unlock:" + ok);
        RewardWaits.Add(new RewardWait(RewardWaitKind.Season, "reward", r => waited.Add(r!.id)) { Armed = true });

        LobbyManager.ItemsResult("[{\"id\": 7}, {\"id\": 8}]");
        LobbyManager.OnConsumeRewardFailed();
        LobbyManager.OnUnlockRewardSucceed();
        LobbyManager.OnUnlockRewardFailed();
        // Assigning replaces the earlier hook, which until now heard each outcome without being
        // cleared after its first use. From here on only the second one is called.
        LobbyManager.unlockMetaCallback = ok => heard.Add("second:" + ok);
        LobbyManager.OnUnlockRewardSucceed();

        Assert.Equal(new[] { "result:7", "result:8", "failed", "unlock:True", "unlock:False", "second:True" }, heard);
        Assert.Equal(new ulong[] { 7 }, waited);
        // Result 8 has no waiter here either, but a hook heard it, so unlike in the test without
        // hooks it is not reported as lost. The same goes for the unlock outcomes.
        Assert.False(fixture.Logged("reached no waiting operation"));
        Assert.False(fixture.Logged("no unlock was waiting"));
    }

    /// <summary>
    /// Slots run from 0 to 5, so these are the nearest indexes outside on either side. The answer
    /// is an empty reward, so callers need no null check.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_reward_outside_the_slots_is_empty(int slot)
    {
        var reward = Lobby.GetReward(slot);

        Assert.Equal((string.Empty, 0ul, 0u), (reward.assetId, reward.staticId, reward.consumeGems));
    }

    [Fact]
    public void The_mailbox_reads_loosely_and_deletes_by_index_in_order()
    {
        var mails = Lobby.GetMails();
        var welcome = Assert.IsType<Dictionary<string, object?>>(Assert.Single(mails));
        Assert.Equal("BasicText", welcome["type"]);
        var changed = 0;
        Lobby.ListenMailsChanges(() => changed++);
        var answers = new List<bool>();

        // The mailbox holds a single mail, so index 3 is refused and index 0 removes it. The
        // answers keep the order of the calls, and only the real deletion raises the change event.
        Lobby.DeleteMail(3, answers.Add);
        Lobby.DeleteMail(0, answers.Add);
        fixture.Until("both answers", () => answers.Count == 2);

        Assert.Equal(new[] { false, true }, answers);
        Assert.Equal(1, changed);
        Assert.Empty(Lobby.GetMails());
    }

    /// <summary>
    /// The second row carries quotes, which have to survive being written into the JSON request and
    /// read back from the record.
    /// </summary>
    [Theory]
    [InlineData("Quillworth", "")]
    [InlineData("Al \"the\" Brave", "")]
    [InlineData("ab", "error_playername_length")]
    public void A_name_change_answers_its_error_id_and_the_record_follows(string name, string error)
    {
        string? answer = null;

        Lobby.SetPlayerName(name, r => answer = r);
        fixture.Until("the answer", () => answer is not null);

        Assert.Equal(error, answer);
        Assert.Equal(error.Length == 0 ? name : string.Empty, Lobby.GetPlayerName());
        // Holds for the short name as well: it is sent as it is, and the refusal comes back as the
        // answer.
        Assert.Equal(("SetPlayerName", MetaJson.TextMember("name", name)), fixture.Library.Requests.Received[^1]);
    }

    [Fact]
    public void Leaderboard_profile_and_hall_of_fame_answer_every_waiter_once()
    {
        var boards = new List<LeaderboardPlayer[]>();
        var profiles = new List<string>();
        var halls = new List<HallOfFameEntry[]>();

        // The second caller asks before the first is answered. Each must be called exactly once,
        // and the two extra frames after the wait would reveal a repeated call.
        Lobby.GetLeaderboard(boards.Add);
        Lobby.GetLeaderboard(boards.Add);
        Lobby.GetPlayerProfil(profiles.Add);
        Lobby.GetPlayerProfil(profiles.Add);
        Lobby.GetHallOfFame(halls.Add);
        fixture.Until("the answers", () => halls.Count == 1 && boards.Count == 2 && profiles.Count == 2);
        fixture.Step(2);

        Assert.Equal(2, boards.Count(b => b.Length == 100));
        Assert.DoesNotContain(boards[0], r => r.isPlayer);  // a new player is not among the top hundred
        // Both callers receive the same string instance, that is one shared answer.
        Assert.Same(profiles[0], profiles[1]);
        Assert.StartsWith("{\"player\":{\"name\":\"\",\"level\":0", profiles[0], StringComparison.Ordinal);
        Assert.Equal(halls[0].OrderByDescending(h => h.time).Select(h => h.time), halls[0].Select(h => h.time));
        var asked = fixture.Requests.Count(r => r == "RequestHallOfFame");

        // The list is already held by now, so this call is answered within itself: no frame is
        // stepped and no further request is counted.
        Lobby.GetHallOfFame(halls.Add);

        Assert.Equal(2, halls.Count);
        Assert.Equal(asked, fixture.Requests.Count(r => r == "RequestHallOfFame"));
    }

    [Fact]
    public void A_season_end_on_the_library_clock_changes_the_season_and_is_announced()
    {
        var seasonEnd = Lobby.GetSeasonEnd();
        var season = Lobby.GetPlayerSeason();
        var announced = 0;
        Lobby.ListenSeasonChange(() => announced++);

        // Moves the clock to one second past the end of the season: the remaining time, end minus
        // now, plus one second.
        fixture.Shell.Bridge.Clock.Advance(DateTimeOffset.FromUnixTimeMilliseconds((long)seasonEnd) - fixture.Shell.Bridge.Clock.GetUtcNow() + TimeSpan.FromSeconds(1));
        fixture.Until("the season moved", () => announced > 0, 10);

        Assert.Equal(season + 1, Lobby.GetPlayerSeason());
        // The next end is counted from the previous end, 14 days on, and not from the later moment
        // at which the change was noticed.
        Assert.Equal(seasonEnd + (ulong)TimeSpan.FromDays(14).TotalMilliseconds, Lobby.GetSeasonEnd());
    }

    /// <summary>
    /// With a multiplier of 0 the third row shows the flat gain per level alone: 2 + 5 × 0.2 = 3.
    /// Results are compared to three decimals, since 0.2 has no exact float value.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 0f, 0, 1u, 120f)]
    [InlineData(100f, 1f, 0f, 20, 0u, 220f)]
    [InlineData(2f, 0f, 0.2f, 5, 0u, 3f)]
    public void The_attribute_formula_is_the_library_s(float baseVal, float baseMulti, float baseAbs, int level, uint rarity, float expected)
    {
        Assert.Equal(expected, LobbyManager.GetFinalAttribute(baseVal, baseMulti, baseAbs, level, rarity), 3);
    }
}
