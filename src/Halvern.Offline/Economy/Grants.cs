using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>Gives the player items: resources, cards and chests (opened at once), with level-ups and their mails.</summary>
public static class Grants
{
    /// <summary>Gives <paramref name="amount"/> of <paramref name="item"/>; a chest is opened into <paramref name="result"/>'s chests.</summary>
    public static void Give(PlayerState state, GameRules rules, ulong item, uint amount, RewardResultJson result)
    {
        if (rules.Chests.TryGetValue(item, out var chest))
        {
            for (var i = 0; i < Math.Max(1u, amount); i++)
            {
                result.chests.Add(Open(state, rules, chest));
            }
            return;
        }
        Add(state, rules, item, amount);
        result.items.Add(new RewardItemJson { id = item, amount = amount });
    }

    /// <summary>
    /// Whether <paramref name="amount"/> of <paramref name="item"/> fits the player's balances: a purchase that would pass a
    /// cap (or bring a card the full collection has no room for) is refused before anything is charged. A chest fits;
    /// what it draws is held at the caps.
    /// </summary>
    public static bool Fits(PlayerState state, GameRules rules, ulong item, uint amount)
    {
        static bool Below(uint value, uint add) => (ulong)value + add <= PlayerState.MaxBalance;
        if (item == rules.GoldItem)
        {
            return Below(state.Gold, amount);
        }
        if (item == rules.GemsItem)
        {
            return Below(state.Gems, amount);
        }
        if (item == rules.XpItem)
        {
            return Below(state.Xp, amount);
        }
        if (item == rules.MedalsItem)
        {
            return Below(state.Medals, amount);
        }
        if (item == rules.StarsItem)
        {
            return Below(state.Stars, amount);
        }
        if (rules.Cards.ContainsKey(item))
        {
            var slot = state.SlotOf(item);
            return slot >= 0 ? Below(state.Cards[slot].Amount, amount) : state.Cards.Count < PlayerState.MaxCards && amount <= PlayerState.MaxBalance;
        }
        return true;
    }

    /// <summary>Draws a chest's contents with the loot stream and gives them.</summary>
    public static RewardChestJson Open(PlayerState state, GameRules rules, ChestRule chest)
    {
        var opened = new RewardChestJson { id = chest.Id };
        foreach (var fixedDrop in chest.Statics)
        {
            var amount = (uint)state.Range("loot", fixedDrop.Min, fixedDrop.Max);
            if (amount > 0)
            {
                Add(state, rules, fixedDrop.Item, amount);
                opened.items.Add(new RewardItemJson { id = fixedDrop.Item, amount = amount });
            }
        }
        var pool = rules.Leagues.TryGetValue(chest.PoolLeague, out var league) ? league.Pool : Array.Empty<ulong>();
        for (uint rarity = 0; rarity < chest.Drops.Count; rarity++)
        {
            var drop = chest.Drops[(int)rarity];
            var candidates = pool.Where(id => rules.Cards.TryGetValue(id, out var c) && c.Rarity == rarity && !c.IsHero).ToList();
            for (var d = 0; d < drop.Drops && candidates.Count > 0; d++)
            {
                var pick = state.Range("loot", 0, candidates.Count - 1);
                var card = candidates[pick];
                // Different cards for the drops of one chest, as far as the pool allows.
                candidates.RemoveAt(pick);
                var amount = (uint)Math.Max(1, state.Range("loot", drop.Min, drop.Max));
                Add(state, rules, card, amount);
                opened.items.Add(new RewardItemJson { id = card, amount = amount });
            }
        }
        state.Stats["chests_opened"] = state.Stats.GetValueOrDefault("chests_opened") + 1;
        return opened;
    }

    /// <summary>Adds a resource or card copies to the player.</summary>
    public static void Add(PlayerState state, GameRules rules, ulong item, uint amount)
    {
        if (item == rules.GoldItem)
        {
            state.Gold = Saturate(state.Gold, amount);
        }
        else if (item == rules.GemsItem)
        {
            state.Gems = Saturate(state.Gems, amount);
        }
        else if (item == rules.XpItem)
        {
            AddXp(state, rules, amount);
        }
        else if (item == rules.MedalsItem)
        {
            state.Medals = Saturate(state.Medals, amount);
            state.MaxMedals = Math.Max(state.MaxMedals, state.Medals);
            state.SeasonBest = Math.Max(state.SeasonBest, state.Medals);
        }
        else if (item == rules.StarsItem)
        {
            state.Stars = Saturate(state.Stars, amount);
        }
        else if (rules.Cards.TryGetValue(item, out var rule))
        {
            var slot = state.SlotOf(item);
            if (slot >= 0)
            {
                state.Cards[slot].Amount = Saturate(state.Cards[slot].Amount, amount);
            }
            else if (state.Cards.Count < PlayerState.MaxCards)
            {
                state.Cards.Add(new CardState { Entity = item, Level = rule.IsHero ? state.Level : 0, Amount = Math.Min(amount, PlayerState.MaxBalance), IsNew = true });
            }
        }
    }

    /// <summary>Adds experience; each level reached grants gems and a mail saying so.</summary>
    public static void AddXp(PlayerState state, GameRules rules, uint amount)
    {
        state.Xp = Saturate(state.Xp, amount);
        var level = rules.LevelFor(state.Xp);
        while (state.Level < level)
        {
            state.Level++;
            var gems = rules.LevelUpGemsPerLevel * (state.Level + 1);
            state.Gems = Saturate(state.Gems, gems);
            state.Mails.Add(new MailState { Type = "PlayerUpdate", Body = MailBody.Gained(gems, resource: 2) });
        }
        foreach (var card in state.Cards)
        {
            if (rules.Cards.TryGetValue(card.Entity, out var rule) && rule.IsHero)
            {
                card.Level = state.Level;
            }
        }
    }

    /// <summary>Adds, held at <see cref="PlayerState.MaxBalance"/>.</summary>
    public static uint Saturate(uint value, uint add) => (uint)Math.Min((ulong)value + add, PlayerState.MaxBalance);
}
