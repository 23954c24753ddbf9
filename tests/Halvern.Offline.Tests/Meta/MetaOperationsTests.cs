/*
 * Runs the player operations directly on a state in memory, without the library's exports or a
 * restart. Each test starts from a new player, adjusts the fields it needs, calls one or more
 * operations and reads the result. Card and deck operations answer with a bool and change the
 * state, while name, mail, leaderboard and profile requests add named JSON answers to an Outcome.
 */
using Halvern.Offline.Meta;
using Halvern.Offline.State;
using Halvern.Offline.Tests.Rules;

namespace Halvern.Offline.Tests.Meta;

public sealed class MetaOperationsTests
{
    private readonly MetaOperations ops = new(RulesData.Rules);
    /// <summary>
    /// xUnit builds a new instance for each test and each row, so a test may change this state
    /// freely.
    /// </summary>
    private readonly PlayerState state = NewPlayer.Create("user-1", RulesData.Rules, RulesData.Now);

    [Fact]
    public void A_new_player_starts_from_the_initial_transaction()
    {
        Assert.Equal((250u, 50u, 0u, 0u, 100ul, 2u), (state.Gold, state.Gems, state.Level, state.Medals, state.League, state.InitId));
        // The order matters: a card's index here is the slot number the decks store. The hero 791
        // is at index 8, which is why each deck begins with 8.
        Assert.Equal(new ulong[] { 701, 703, 704, 705, 706, 707, 708, 702, 791 }, state.Cards.Select(c => c.Entity));
        Assert.All(state.Cards, c => Assert.Equal((0u, 1u), (c.Level, c.Amount)));
        Assert.Equal(5, state.Decks.Count);
        Assert.All(state.Decks, d => Assert.Equal(new uint[] { 8, 0, 1, 2, 3, 4, 5, 6, 7 }, d.Slots));
        Assert.Equal((406ul, false), (state.Rewards[0].Chest, state.Rewards[0].IsLocked));
        Assert.All(state.Rewards.Skip(1), r => Assert.True(r.IsEmpty));
        Assert.Equal(11, state.Achievements.Count);
        Assert.All(state.Achievements, a => Assert.Equal(0u, a.Progress));
        Assert.Equal("BasicText", Assert.Single(state.Mails).Type);
        Assert.Empty(state.Quests);
        Assert.Equal(RulesData.Rules.Season.SeasonAt(RulesData.Now).End.ToUnixTimeMilliseconds(), state.SeasonEndMs);
    }

    [Fact]
    public void The_seeded_computer_players_are_the_same_for_every_save()
    {
        // Only the user id differs; rules and time are the same, so equal names and medals show
        // that the id has no influence on them.
        var other = NewPlayer.Create("someone-else", RulesData.Rules, RulesData.Now);

        Assert.Equal(150, state.Bots.Count);
        Assert.Equal(state.Bots.Select(b => (b.Name, b.Medals)), other.Bots.Select(b => (b.Name, b.Medals)));
        Assert.Equal(state.Bots.Count, state.Bots.Select(b => b.Name).Distinct().Count());
        Assert.InRange(state.Bots[0].Medals, 9560u, 9600u);
        // Level starts at 2 and gains one per full 700 medals, up to 12: 1400 medals give 4, and
        // 7000 or more give 12.
        Assert.All(state.Bots, b => Assert.Equal(Math.Min(12, 2 + ((int)b.Medals / 700)), b.Level));
        Assert.Equal(10, state.HallOfFame.Count);
        // Pairs each entry with the next one; the comparison is strict, so two seasons with the
        // same time would fail.
        Assert.True(state.HallOfFame.Zip(state.HallOfFame.Skip(1)).All(p => p.First.Time < p.Second.Time), "oldest season first");
    }

    [Theory]
    [InlineData(2u, 10u, true, 1u, 0u, 0u, 3u)]     // the first upgrade: 2 copies and 10 gold, 3 xp
    [InlineData(1u, 10u, false, 0u, 1u, 10u, 0u)]   // one copy short
    [InlineData(5u, 9u, false, 0u, 5u, 9u, 0u)]     // one gold short
    public void An_upgrade_pays_its_copies_and_gold_and_grants_its_experience(uint amount, uint gold, bool upgraded, uint level, uint amountAfter, uint goldAfter, uint xp)
    {
        state.Cards[0].Amount = amount;
        state.Gold = gold;

        Assert.Equal(upgraded, ops.UpgradeCard(state, 0));

        // A refused upgrade must take neither copies nor gold, whichever of the two was short. A
        // paid one may bring Amount to 0 while the card stays in the collection at its new level.
        Assert.Equal((level, amountAfter, goldAfter, xp), (state.Cards[0].Level, state.Cards[0].Amount, state.Gold, state.Xp));
    }

    [Theory]
    [InlineData(8u)]     // a hero is never upgraded
    [InlineData(42u)]    // no card in that slot
    public void An_upgrade_of_a_hero_or_an_unknown_slot_is_refused(uint slot)
    {
        Assert.False(ops.UpgradeCard(state, slot));
        Assert.Equal(250u, state.Gold);
    }

    [Fact]
    public void A_level_up_grants_gems_and_a_mail()
    {
        // One point takes the experience from 29 to 30, enough for level 1. The 10 gems granted
        // raise the starting 50 to 60, and the mail body names the same 10.
        state.Xp = 29;
        Halvern.Offline.Economy.Grants.AddXp(state, RulesData.Rules, 1);

        Assert.Equal((1u, 60u), (state.Level, state.Gems));
        Assert.Equal("[{\"val\":10,\"res\":2}]", state.Mails[^1].Body);
        // The hero's card rises with the player's level, whereas UpgradeCard refuses it.
        Assert.Equal(1u, state.Cards[8].Level);
    }

    [Fact]
    public void A_mail_text_with_quotes_and_backslashes_stays_one_sound_json_text()
    {
        // Pasted in without escaping, the quotes in this id would end the JSON string early. The
        // test therefore wants the id back unchanged and exactly one property in the object.
        const string id = "mail_\"odd\\\"}, {\"msg\": \"x";

        using var body = System.Text.Json.JsonDocument.Parse(MailBody.Message(id));

        Assert.Equal(id, body.RootElement.GetProperty("msg").GetString());
        Assert.Single(body.RootElement.EnumerateObject());
    }

    // Slots 0-7 are the starters (all in every deck), 8 the hero 791; 9 is a spare Lobber, 10 a second hero, 11 an
    // entity the rules do not know.
    [Theory]
    [InlineData(9u, 3u, 0u, true)]     // a spare card replaces the one at position 3, which leaves the deck
    [InlineData(9u, 8u, 4u, true)]     // any of the five decks, the last position too
    [InlineData(10u, 0u, 2u, true)]    // another hero takes position 0
    [InlineData(0u, 1u, 0u, true)]     // a card put where it already stands changes nothing
    [InlineData(0u, 3u, 0u, false)]    // a card standing at another position of that deck
    [InlineData(8u, 3u, 0u, false)]    // a hero away from position 0
    [InlineData(9u, 0u, 0u, false)]    // an ordinary card in the hero's place
    [InlineData(9u, 2u, 5u, false)]    // no sixth deck
    [InlineData(9u, 9u, 0u, false)]    // no tenth position
    [InlineData(30u, 2u, 0u, false)]   // no card in that collection slot
    [InlineData(11u, 2u, 0u, false)]   // a card the rules do not know
    public void Deck_edits_keep_the_hero_first_and_no_card_twice_and_refuse_what_does_not_exist(uint card, uint position, uint deck, bool valid)
    {
        // The three cards follow the nine starters, so the order of these calls gives them slots
        // 9, 10 and 11, which the rows rely on.
        state.Cards.Add(new CardState { Entity = 709 });
        state.Cards.Add(new CardState { Entity = 812 });
        state.Cards.Add(new CardState { Entity = 999_999 });
        var before = state.Decks.Select(d => d.Slots.ToArray()).ToArray();

        Assert.Equal(valid, ops.AddCardToDeck(state, card, position, deck));

        // Checks all five decks, not just the edited one. For card 9 at position 3 of deck 0 the
        // expected slots are 8, 0, 1, 9, 3, 4, 5, 6, 7; a refused edit expects the earlier slots
        // everywhere.
        for (var d = 0; d < before.Length; d++)
        {
            var expected = before[d].ToArray();
            if (valid && d == deck)
            {
                expected[position] = card;
            }
            Assert.Equal(expected, state.Decks[d].Slots);
            Assert.Equal(9, state.Decks[d].Slots.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0u, true)]
    [InlineData(4u, true)]
    [InlineData(5u, false)]
    [InlineData(uint.MaxValue, false)]
    public void The_active_deck_is_one_of_five(uint deck, bool valid)
    {
        Assert.Equal(valid, ops.SetActiveDeck(state, deck));
        // A refused choice leaves the new player's active deck, 0, in place.
        Assert.Equal(valid ? deck : 0u, state.ActiveDeck);
    }

    /// <summary>
    /// Outer spaces are trimmed, so "  Fen  " passes as three characters. The long name has 17
    /// characters, one too many; the one with a tab has an allowed length but is refused for the
    /// control character. A missing name and text that is not JSON give the same error, and success
    /// is an empty error text.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Quillworth\"}", "", "Quillworth")]
    [InlineData("{\"name\": \"  Fen  \"}", "", "Fen")]
    [InlineData("{\"name\": \"ab\"}", MetaOperations.NameLengthError, "")]
    [InlineData("{\"name\": \"abcdefghijklmnopq\"}", MetaOperations.NameLengthError, "")]
    [InlineData("{\"name\": \"tab\\there\"}", MetaOperations.NameLengthError, "")]
    [InlineData("{\"nom\": \"Quillworth\"}", MetaOperations.NameLengthError, "")]
    [InlineData("not json", MetaOperations.NameLengthError, "")]
    public void A_name_takes_three_to_sixteen_characters(string json, string error, string name)
    {
        var outcome = new Outcome();

        MetaOperations.SetPlayerName(state, json, outcome);

        var answer = Assert.Single(outcome.Answers);
        Assert.Equal(("SetPlayerNameResult", "{\"result\":\"" + error + "\"}"), (answer.Name, answer.Json));
        Assert.Equal(name, state.Name);
    }

    [Fact]
    public void Mails_are_deleted_by_index_and_a_season_mail_pays_its_vault()
    {
        // Inserted in front of the new player's own mail, so index 0 is the season mail and the
        // other one must survive. Index 7 lies past the end and must be refused.
        state.Mails.Insert(0, new MailState { Type = "SeasonReward", Body = "{}", Reward = 496 });
        var outcome = new Outcome();

        ops.DeleteMail(state, "0", outcome);
        ops.DeleteMail(state, "7", outcome);

        // The order of answers is part of the check: the deletion is confirmed first, then the
        // vault's items follow, and the refused second request adds only its own answer.
        Assert.Equal(new[] { "DelMailResult", "ItemsResult", "DelMailResult" }, outcome.Answers.Select(a => a.Name));
        Assert.Equal("{\"result\":true}", outcome.Answers[0].Json);
        Assert.Contains("\"chests\":[{\"id\":496,", outcome.Answers[1].Json, StringComparison.Ordinal);
        Assert.Equal("{\"result\":false}", outcome.Answers[2].Json);
        Assert.Equal("BasicText", Assert.Single(state.Mails).Type);
        Assert.True(state.Gold >= 250 + 1000, "the vault's gold arrived");
    }

    [Fact]
    public void The_leaderboard_ranks_the_top_hundred_with_the_player_marked()
    {
        // The 150 computer players and the player make more rows than the hundred returned, so the
        // player needs enough medals to be among them.
        state.Medals = 9000;
        state.Name = "Me";
        var outcome = new Outcome();

        MetaOperations.Leaderboard(state, outcome);

        var json = Assert.Single(outcome.Answers).Json!;
        using var rows = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(100, rows.RootElement.GetArrayLength());
        var marked = rows.RootElement.EnumerateArray().Where(r => r.GetProperty("isPlayer").GetBoolean()).ToList();
        Assert.Equal("Me", Assert.Single(marked).GetProperty("name").GetString());
        var medals = rows.RootElement.EnumerateArray().Select(r => r.GetProperty("medals").GetInt32()).ToList();
        // Sorting the medals again must change nothing; equal neighbours are allowed.
        Assert.Equal(medals.OrderByDescending(m => m), medals);
    }

    [Fact]
    public void The_profile_names_the_active_deck_and_the_counters()
    {
        var outcome = new Outcome();

        ops.Profile(state, outcome);

        var json = Assert.Single(outcome.Answers).Json!;
        // Deck 0 is active and starts with slot 8, so the hero 791 is the first card listed.
        // Matching the start of the text also fixes the order of the properties.
        Assert.StartsWith("{\"player\":{\"name\":\"\",\"level\":0,\"medals\":0,\"maxleagueid\":100,\"cards\":[{\"entity\":791,\"level\":0}", json, StringComparison.Ordinal);
        Assert.Contains("\"stats\":{\"match_won\":0,", json, StringComparison.Ordinal);
    }
}
