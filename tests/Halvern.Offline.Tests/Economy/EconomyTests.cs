/*
 * Runs the player's economy against the repository's real rules data: chests, the shop, quests,
 * the daily and seasonal calendar, and match progress. Each test changes a new player's state
 * directly, calls one operation with an explicit time, and checks the state together with the
 * names and order of the answers in an Outcome. No clock runs, so timers move only through the
 * time passed in, usually an offset from Now. Tests that need quests, offers or the free and star
 * chests call Tutorial.End first, because a new player starts without them. Expected ids and
 * amounts come from the data files, so changing that data can break these tests.
 */
using Halvern.Offline.Economy;
using Halvern.Offline.Meta;
using Halvern.Offline.State;
using Halvern.Offline.Tests.Rules;

namespace Halvern.Offline.Tests.Economy;

public sealed class EconomyTests
{
    private static readonly DateTimeOffset Now = RulesData.Now;
    private readonly MetaOperations ops = new(RulesData.Rules);
    private readonly PlayerState state = NewPlayer.Create("user-1", RulesData.Rules, RulesData.Now);

    /// <summary>
    /// Puts a locked chest into a slot, replacing what it held. The tests below show its numbers:
    /// 600 seconds to open, or 6 gems to open at once.
    /// </summary>
    private RewardSlotState LockedTin(int slot)
    {
        var reward = state.Rewards[slot];
        reward.Chest = 420;
        reward.IsLocked = true;
        reward.CreationMs = Now.ToUnixTimeMilliseconds();
        return reward;
    }

    [Fact]
    public void The_footlocker_opens_at_once_with_its_fixed_contents()
    {
        var outcome = new Outcome();

        Assert.True(ops.ConsumeReward(state, 0, Now, outcome));

        Assert.Equal(new[] { "ConsumeRewardSucceed", "ItemsResult" }, outcome.Answers.Select(a => a.Name));
        Assert.True(state.Rewards[0].IsEmpty);
        // The 250 gold a new player starts with, plus 60 from the chest.
        Assert.Equal(310u, state.Gold);
        Assert.Equal(10, state.Cards.Count);
        Assert.Equal(709ul, state.Cards[9].Entity);
        Assert.True(state.Cards[9].IsNew);
        Assert.Equal(12u + 9u + 1u, (uint)state.Cards.Sum(c => c.Amount));
    }

    [Theory]
    [InlineData(0, 6u)]       // before the timer starts: the whole price
    [InlineData(300, 3u)]     // half the time left
    [InlineData(599, 1u)]     // rounded up
    [InlineData(600, 0u)]     // ready
    public void Gems_to_open_at_once_shrink_with_the_time_waited(int waited, uint gems)
    {
        var reward = LockedTin(1);
        // With no wait the timer is never started, so that case prices a chest that is still
        // locked.
        if (waited > 0)
        {
            Assert.True(ops.UnlockReward(state, 1, Now, new Outcome()));
        }

        // The price is the share of time left, rounded up: 300 of 600 seconds left gives 3 of 6
        // gems, and 1 second left gives 0.01, so 1 gem.
        Assert.Equal(gems, ops.GemPrice(reward, Now.AddSeconds(waited)));
    }

    [Fact]
    public void One_chest_unlocks_at_a_time_and_opens_when_its_time_is_over()
    {
        LockedTin(1);
        LockedTin(2);
        var outcome = new Outcome();

        Assert.True(ops.UnlockReward(state, 1, Now, outcome));
        // A refusal still returns true, because the request was answered, here with
        // UnlockRewardFailed; slot 5 below returns false and adds no answer.
        Assert.True(ops.UnlockReward(state, 2, Now.AddSeconds(10), outcome));
        Assert.True(ops.ConsumeReward(state, 1, Now.AddSeconds(599), outcome));
        // The end time is inclusive: 599 seconds is too early, 600 opens.
        Assert.True(ops.ConsumeReward(state, 1, Now.AddSeconds(600), outcome));
        Assert.False(ops.UnlockReward(state, 5, Now, outcome));

        Assert.Equal(new[] { "UnlockRewardSucceed", "UnlockRewardFailed", "ConsumeRewardFailed", "ConsumeRewardSucceed", "ItemsResult" }, outcome.Answers.Select(a => a.Name));
        Assert.True(state.Rewards[1].IsEmpty);
        Assert.True(state.Rewards[2].IsLocked);
    }

    [Fact]
    public void A_chest_whose_time_is_over_but_not_yet_opened_does_not_block_unlocking_the_next()
    {
        LockedTin(1);
        LockedTin(2);
        var outcome = new Outcome();

        Assert.True(ops.UnlockReward(state, 1, Now, outcome));
        // At 600 seconds the first chest is ready but still in its slot; what blocks an unlock is
        // a running timer, not a chest waiting to be opened.
        Assert.True(ops.UnlockReward(state, 2, Now.AddSeconds(600), outcome));

        Assert.Equal(new[] { "UnlockRewardSucceed", "UnlockRewardSucceed" }, outcome.Answers.Select(a => a.Name));
        Assert.False(state.Rewards[1].IsEmpty);
    }

    [Fact]
    public void Paying_for_a_chest_spends_gems_or_fails_without_changing_anything()
    {
        LockedTin(1);
        // One gem short of the price of 6. The failed try must leave the chest in place, or the
        // second could not open it with exactly 6.
        state.Gems = 5;
        var outcome = new Outcome();

        ops.PayRewardConsume(state, "{ \"slot\":1}", Now, outcome);
        state.Gems = 6;
        ops.PayRewardConsume(state, "{ \"slot\":1}", Now, outcome);
        // A slot this test never filled and a body that is no JSON object are each answered with a
        // failure instead of throwing.
        ops.PayRewardConsume(state, "{ \"slot\":3}", Now, outcome);
        ops.PayRewardConsume(state, "[1]", Now, outcome);

        Assert.Equal(new[] { "PayRewardConsumeFailed", "ConsumeRewardSucceed", "ItemsResult", "PayRewardConsumeFailed", "PayRewardConsumeFailed" }, outcome.Answers.Select(a => a.Name));
        Assert.Equal(0u, state.Gems);
    }

    [Fact]
    public void A_hero_offer_is_valid_until_the_hero_is_owned()
    {
        var rules = RulesData.Rules;
        Assert.True(Shop.IsValid(state, rules, 203));
        Assert.True(Shop.IsValid(state, rules, 200));
        Assert.False(Shop.IsValid(state, rules, 4242));

        // Item 812 is the hero that entry 203 sells, so owning it ends the offer.
        Grants.Add(state, rules, 812, 1);

        Assert.False(Shop.IsValid(state, rules, 203));
    }

    [Fact]
    public void The_end_of_the_tutorial_opens_quests_offers_and_the_free_and_star_chests()
    {
        var rules = RulesData.Rules;

        Assert.True(ops.CompleteAchievement(state, "{\"name\": \"FtueComplete\"}", Now));
        // The achievement counts once; a repeat returns false, and the balances below show that it
        // pays nothing more.
        Assert.False(ops.CompleteAchievement(state, "{\"name\": \"FtueComplete\"}", Now));

        Assert.Equal((101ul, 750u, 150u), (state.League, state.Gold, state.Gems));
        Assert.Equal(3, state.Quests[0].Conditional.Count);
        // The three drawn quests must differ from one another.
        Assert.Equal(3, state.Quests[0].Conditional.Select(q => q.Id).Distinct().Count());
        Assert.Equal(150ul, Assert.Single(state.Quests[1].Linear).Id);
        Assert.Equal(6, state.CardOffers.Count);
        Assert.Equal(250ul, Assert.Single(state.SpecialOffers).Entity);
        Assert.Equal((424ul, false), (state.Rewards[rules.FreeChestSlot].Chest, state.Rewards[rules.FreeChestSlot].IsLocked));
        Assert.Equal(425ul, state.Rewards[rules.StarChestSlot].Chest);
        // The next midnight in UTC, 15 hours after Now.
        Assert.Equal(new DateTimeOffset(2026, 3, 3, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), state.CardOffersNextSeconds);
    }

    [Fact]
    public void A_claimed_quest_refills_its_slot_four_hours_later()
    {
        var rules = RulesData.Rules;
        Tutorial.End(state, rules, Now);
        var quest = state.Quests[0].Conditional[0];
        var outcome = new Outcome();

        // Claimed before it is finished, the quest is refused and stays; once progress reaches its
        // ActionCount, the same request succeeds and frees the slot.
        Quests.Consume(state, rules, "{\"guid\": \"" + quest.Guid + "\"}", Now, outcome);
        quest.Progress = (int)rules.Quests[quest.Id].ActionCount;
        Quests.Consume(state, rules, "{\"guid\": \"" + quest.Guid + "\"}", Now, outcome);

        Assert.Equal(new[] { "ConsumeQuestResult", "ConsumeQuestResult", "ItemsResult" }, outcome.Answers.Select(a => a.Name));
        Assert.Equal("{\"result\":false,\"guid\":\"" + quest.Guid + "\"}", outcome.Answers[0].Json);
        Assert.Equal(2, state.Quests[0].Conditional.Count);
        Assert.Equal(Now.ToUnixTimeSeconds() + rules.QuestRefillSeconds, state.Quests[0].NextSeconds);

        // One second before the four hours are over nothing is refilled; at the full four hours
        // the third quest arrives and NextSeconds returns to 0, as no refill is pending.
        Calendar.Advance(state, rules, Now.AddHours(4).AddSeconds(-1));
        Assert.Equal(2, state.Quests[0].Conditional.Count);
        Calendar.Advance(state, rules, Now.AddHours(4));

        Assert.Equal(3, state.Quests[0].Conditional.Count);
        Assert.Equal(0, state.Quests[0].NextSeconds);
    }

    [Fact]
    public void The_star_road_moves_to_its_next_step_when_one_is_claimed()
    {
        var rules = RulesData.Rules;
        Tutorial.End(state, rules, Now);
        var step = state.Quests[1].Linear[0];
        // Completes the step, whose objective is 5; claiming it pays 200 gold on top of the
        // starting 250.
        step.Progress = 5;

        Quests.Consume(state, rules, "{\"guid\": \"" + step.Guid + "\"}", Now, new Outcome());

        Assert.Equal(151ul, Assert.Single(state.Quests[1].Linear).Id);
        Assert.Equal(250u + 200u, state.Gold);
    }

    [Fact]
    public void Card_offers_renew_at_midnight_and_special_offers_expire()
    {
        var rules = RulesData.Rules;
        Tutorial.End(state, rules, Now);
        // ToList takes a snapshot; a lazy query would read the renewed offers and compare them
        // with themselves.
        var first = state.CardOffers.Select(o => o.Guid).ToList();

        Calendar.Advance(state, rules, new DateTimeOffset(2026, 3, 2, 23, 59, 59, TimeSpan.Zero));
        Assert.Equal(first, state.CardOffers.Select(o => o.Guid));
        Calendar.Advance(state, rules, new DateTimeOffset(2026, 3, 3, 0, 0, 0, TimeSpan.Zero));
        Assert.NotEqual(first, state.CardOffers.Select(o => o.Guid));
        Assert.Single(state.SpecialOffers);

        Calendar.Advance(state, rules, Now.AddHours(48));

        Assert.Empty(state.SpecialOffers);
    }

    [Fact]
    public void A_season_end_brings_its_mail_vault_medal_reset_and_hall_of_fame_row()
    {
        var rules = RulesData.Rules;
        state.Name = "Me";
        state.Medals = 6800;
        state.SeasonBest = 9900;
        // Kept before the call, which moves SeasonEndMs on by one season length.
        var end = state.SeasonEndMs;
        var rows = state.HallOfFame.Count;

        Calendar.Advance(state, rules, DateTimeOffset.FromUnixTimeMilliseconds(end));

        var mail = state.Mails[0];
        Assert.Equal("SeasonReward", mail.Type);
        Assert.Equal("{\"maxmedals\":9900,\"medals\":6800}", mail.Body);
        Assert.Equal(499ul, mail.Reward);
        Assert.Equal(end + (long)rules.Season.Length.TotalMilliseconds, state.SeasonEndMs);
        // The new season's best starts from the current 6800 medals, not from the old best of
        // 9900.
        Assert.Equal(6800u, state.SeasonBest);
        var row = state.HallOfFame[^1];
        Assert.Equal((true, "me", "Me", (ulong)end), (row.IsPlayer, row.Player, row.Name, row.Time));
        // The player's row is added at the end, and the list grows by one until it holds
        // HallOfFameSeasons rows.
        Assert.Equal(Math.Min(rows + 1, rules.Bots.HallOfFameSeasons), state.HallOfFame.Count);
    }

    [Fact]
    public void A_season_end_resets_medals_above_the_division_and_a_player_below_the_season_gets_no_mail()
    {
        var rules = RulesData.Rules;
        state.Medals = 7000;
        state.SeasonBest = 7000;

        Calendar.EndSeason(state, rules);
        Assert.Equal(6300u, state.Medals);

        state.SeasonBest = 5999;
        // Counted after the first season end, so mail from that one cannot hide a wrongly sent
        // second.
        var mails = state.Mails.Count;
        Calendar.EndSeason(state, rules);
        Assert.Equal(mails, state.Mails.Count);
    }

    [Fact]
    public void Reaching_a_league_brings_its_special_offer_once()
    {
        var rules = RulesData.Rules;
        Tutorial.End(state, rules, Now);
        state.MaxLeague = 105;

        Shop.OfferOnReach(state, rules, Now);
        // The repeated call must not add an offer twice; 250 is already there from the end of the
        // tutorial.
        Shop.OfferOnReach(state, rules, Now);

        Assert.Equal(new ulong[] { 250, 251, 252 }, state.SpecialOffers.Select(o => o.Entity));
        Assert.Equal(Now.ToUnixTimeSeconds() + 86400, state.SpecialOffers[1].EndSeconds);
    }

    [Theory]
    [InlineData(true, false, 3, false, 1, 5)]    // a 3-star ladder win: one win, the star road takes 3 of its 5
    [InlineData(false, false, 2, false, 0, 5)]   // a loss still brings its stars
    [InlineData(true, true, 1, true, 0, 5)]      // training counts only for the training quest
    public void A_match_counts_toward_its_quests(bool won, bool knockOut, int stars, bool training, int winProgress, int roadObjective)
    {
        var rules = RulesData.Rules;
        Tutorial.End(state, rules, Now);
        // The drawn quests are replaced by one known quest that counts wins, so the expected
        // progress does not depend on the draw.
        state.Quests[0].Conditional.Clear();
        state.Quests[0].Conditional.Add(new QuestState { Guid = "w", Id = 130 });
        var road = state.Quests[1].Linear[0];

        QuestProgress.CountMatch(state, rules, won, knockOut, stars, training);
        QuestProgress.CountMatch(state, rules, won, knockOut, stars, training);

        Assert.Equal(winProgress * 2, state.Quests[0].Conditional[0].Progress);
        // Progress stops at the objective: two 3-star matches bring 6 stars but count 5, while two
        // 2-star losses count 4.
        Assert.Equal(training ? 0 : Math.Min(roadObjective, stars * 2), road.Progress);
    }
}
