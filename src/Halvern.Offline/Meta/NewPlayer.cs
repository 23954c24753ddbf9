/*
 * Builds the starting player from the rules' new-player settings. OfflineLibrary.LoadPlayer calls
 * it when there is no usable save, then saves the result before login succeeds. Cards must be
 * added before decks, which refer to them by position.
 */
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>The player a first login creates: the initial transaction's purse, collection, decks, footlocker and welcome mail.</summary>
public static class NewPlayer
{
    public static PlayerState Create(string userId, GameRules rules, DateTimeOffset now)
    {
        var start = rules.NewPlayer;
        var state = new PlayerState
        {
            UserId = userId,
            Gold = start.Gold,
            Gems = start.Gems,
            Medals = start.Medals,
            League = start.League,
            MaxLeague = start.League,
            InitId = start.InitId,
        };
        foreach (var card in start.Cards)
        {
            state.Cards.Add(new CardState { Entity = card, Level = 0, Amount = 1 });
        }
        // Every deck: the hero first, then the other starters in order.
        var hero = state.Cards.FindIndex(c => rules.Cards[c.Entity].IsHero);
        // Without a hero the index is -1, so every card stays. With a hero at index 2 of five
        // cards, this leaves 0, 1, 3, 4.
        var others = Enumerable.Range(0, state.Cards.Count).Where(i => i != hero).ToList();
        for (var d = 0; d < start.Decks; d++)
        {
            var deck = new DeckState();
            var at = 0;
            if (hero >= 0)
            {
                deck.Slots[at++] = (uint)hero;
            }
            // Slots hold positions in state.Cards, not entities; with too few cards, the later
            // slots keep DeckState's defaults.
            foreach (var slot in others.Take(PlayerState.DeckSize - at))
            {
                deck.Slots[at++] = (uint)slot;
            }
            state.Decks.Add(deck);
        }
        // A new PlayerState must already hold a reward at index 0, which is filled in place.
        var footlocker = state.Rewards[0];
        footlocker.Chest = start.StartReward;
        footlocker.CreationMs = now.ToUnixTimeMilliseconds();
        footlocker.IsLocked = false;
        foreach (var achievement in rules.Achievements)
        {
            state.Achievements.Add(new AchievementState { Name = achievement.Name });
        }
        state.Mails.Add(new MailState { Type = "BasicText", Body = MailBody.Message(start.WelcomeMail) });
        var (season, end) = rules.Season.SeasonAt(now);
        state.Season = season;
        // LoadPlayer later passes this end time to Document.EnsureDefaults.
        state.SeasonEndMs = end.ToUnixTimeMilliseconds();
        Bots.Seed(state, rules, now);
        return state;
    }
}
