/*
 * Moves a player out of the tutorial league and fills the free and star reward slots.
 * TutorialMatches calls End on the second win, and the TutorialDone flag makes later calls return
 * at once. End writes the league before it places the chests, since both place methods find their
 * chest through state.League.
 */
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>The end of the tutorial: the first ladder league, and the shop, quests, star road, free and star chests open.</summary>
public static class Tutorial
{
    public const string CompleteTrigger = "FtueComplete";

    public static void End(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        if (state.TutorialDone)
        {
            return;
        }
        state.TutorialDone = true;
        var first = rules.Ladder[0];
        state.League = first.Id;
        state.MaxLeague = Math.Max(state.MaxLeague, first.Id);
        var match = state.Achievement("FtueMatchLeague");
        // When TutorialMatches calls, progress is already 2 and stays so; from another caller, 0
        // or 1 is lifted to 2. A higher value is kept.
        if (match is not null)
        {
            match.Progress = Math.Max(match.Progress, 2);
        }
        PlaceFreeChest(state, rules, now, wait: false);
        PlaceStarChest(state, rules, now);
        Quests.Start(state, rules, now);
        Shop.RefreshCardOffers(state, rules, now);
        Shop.OfferSpecials(state, rules, now, CompleteTrigger);
    }

    /// <summary>The Courier Satchel of the player's tier in the free slot; after an opening it waits its timer.</summary>
    public static void PlaceFreeChest(PlayerState state, GameRules rules, DateTimeOffset now, bool wait)
    {
        // An unknown league or chest leaves the slot as it was.
        if (!rules.Leagues.TryGetValue(state.League, out var league) || !rules.Chests.TryGetValue(league.FreeReward, out var chest))
        {
            return;
        }
        var slot = state.Rewards[rules.FreeChestSlot];
        slot.Chest = chest.Id;
        slot.IsLocked = false;
        slot.CreationMs = now.ToUnixTimeMilliseconds();
        // A timer needs both wait and a chest kind of 0 or more, as a negative kind cannot index
        // ChestKinds; otherwise the chest is ready at once.
        slot.CooldownSeconds = wait && chest.Kind >= 0 ? (float)rules.ChestKinds[chest.Kind].UnlockSeconds : 0f;
    }

    public static void PlaceStarChest(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        if (!rules.Leagues.TryGetValue(state.League, out var league) || !rules.Chests.ContainsKey(league.StarReward))
        {
            return;
        }
        var slot = state.Rewards[rules.StarChestSlot];
        slot.Chest = league.StarReward;
        slot.IsLocked = false;
        slot.CreationMs = now.ToUnixTimeMilliseconds();
        slot.CooldownSeconds = 0;
    }
}
