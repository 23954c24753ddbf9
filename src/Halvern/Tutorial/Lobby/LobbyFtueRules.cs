using Halvern.Meta;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

/// <summary>The lobby tutorial's decisions over the player's snapshots, kept free of windows so each rule stands alone.</summary>
public static class LobbyFtueRules
{
    /// <summary>The hub's next task, or null to stay; the first matching row of the table wins.</summary>
    public static Type? Decide(LobbyFtueFlags f, uint step)
    {
        if (f.hasLost && !f.hasPresentedLost)
        {
            return typeof(LobbyFtuePresenter.LobbyDefeat);
        }
        if (step >= 2 && !f.hasCompleteFtue)
        {
            return typeof(LobbyFtuePresenter.FtueComplete);
        }
        if (f.hasSlotToOpen)
        {
            return typeof(LobbyFtuePresenter.OpenChest);
        }
        if (f.hasCardToUpgrade)
        {
            return typeof(LobbyFtuePresenter.UpgradeCard);
        }
        if (f.hasCardToEquip)
        {
            return typeof(LobbyFtuePresenter.EquipCard);
        }
        if (f.hasHeroToBuy)
        {
            return typeof(LobbyFtuePresenter.BuyHero);
        }
        if (f.hasHeroToEquip)
        {
            return typeof(LobbyFtuePresenter.EquipHero);
        }
        return f.hasPointToBattle ? null : typeof(LobbyFtuePresenter.GoToBattle);
    }

    /// <summary>A chest waits in one of the first four reward slots.</summary>
    public static bool HasChestToOpen(MetaRewardsData? rewards)
    {
        if (rewards is null)
        {
            return false;
        }
        for (int i = 0; i < 4 && i < rewards.rewards.Length; i++)
        {
            if (!string.IsNullOrEmpty(rewards.rewards[i].assetId))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first card that is no hero and has the copies its upgrade needs; null for none.</summary>
    public static MetaCardsData.Card? GetCardToUpgrade(MetaCardsData? cards) =>
        cards?.cards.FirstOrDefault(c => !LobbyFtuePresenter.IsHero(c) && c.upgradeCardAmount >= 1 && c.amount >= c.upgradeCardAmount);

    /// <summary>Some card is ready for its upgrade.</summary>
    public static bool HasCardToUpgrade(MetaCardsData? cards) => GetCardToUpgrade(cards) is not null;

    /// <summary>The collection holds more than nine cards and some card stands outside the active deck.</summary>
    public static bool HasCardToEquip(MetaCardsData? cards, MetaDecksData? decks) => GetCardToEquip(cards, decks) is not null;

    /// <summary>The first card that is no hero and stands outside the active deck; null for none (or for nine cards or fewer).</summary>
    public static MetaCardsData.Card? GetCardToEquip(MetaCardsData? cards, MetaDecksData? decks, bool requireTen = true)
    {
        if (cards is null || decks?.ActiveDeck is not { } deck || (requireTen && cards.cards.Length <= 9))
        {
            return null;
        }
        return cards.cards.FirstOrDefault(c => !LobbyFtuePresenter.IsHero(c) && Array.IndexOf(deck.slots, c.slot) < 0);
    }

    /// <summary>The reward slot to open: the first ready chest, else the last unlocking one, else the first locked one; -1 for none.</summary>
    public static int GetSlotToOpen(MetaRewardsData? rewards, DateTime serverTime)
    {
        if (rewards is null)
        {
            return -1;
        }
        var candidate = -1;
        for (int i = 0; i < 4 && i < rewards.rewards.Length; i++)
        {
            var r = rewards.rewards[i];
            if (string.IsNullOrEmpty(r.assetId))
            {
                continue;
            }
            if (!r.isLocked)
            {
                var end = UIConfiguration.Epoch.AddMilliseconds(r.creationDate).AddSeconds(r.consumeCooldown);
                if (end < serverTime)
                {
                    return i;
                }
                candidate = i;
            }
            else if (candidate < 0)
            {
                candidate = i;
            }
        }
        return candidate;
    }

    /// <summary>The deck position the new card replaces: the first holding "Bunker", else position 8.</summary>
    public static int PositionToReplace(MetaCardsData? cards, MetaDecksData? decks)
    {
        if (cards is not null && decks?.ActiveDeck is { } deck)
        {
            for (int i = 0; i < deck.slots.Length; i++)
            {
                if (cards.FindCardBySlot(deck.slots[i])?.assetId == "Bunker")
                {
                    return i;
                }
            }
        }
        return 8;
    }
}
