/*
 * Turns snapshots of the player, cards and rewards into six ready strings, in fixed English and
 * culture-independent number formats. A null snapshot is accepted: the name becomes "No player"
 * and the other texts that depend on it stay empty.
 */
using System.Globalization;
using System.Text;
using Halvern.Meta;

namespace Halvern.Lobby;

/// <summary>The texts of the least lobby, made from the managers' snapshots.</summary>
public sealed record LobbyLines(string Name, string Level, string Purse, string League, string Collection, string Rewards)
{
    /// <summary>The lines for a player, a collection and reward slots; <paramref name="leagueName"/> is the league's shown name.</summary>
    public static LobbyLines From(MetaPlayerData? player, MetaCardsData? cards, MetaRewardsData? rewards, string leagueName)
    {
        var c = CultureInfo.InvariantCulture;
        var name = player is null ? "No player" : player.name.Length == 0 ? "Commander (no name yet)" : player.name;
        // The stored level counts from 0, so a new player's 0 shows as "Level 1"; card levels
        // below are raised by one likewise.
        var level = player is null ? string.Empty : string.Format(c, "Level {0} - {1}/{2} xp", player.level + 1, player.xp, player.nextLevelXp);
        var purse = player is null ? string.Empty : string.Format(c, "{0} gold   {1} gems", player.gold, player.gems);
        var league = player is null ? string.Empty : string.Format(c, "League: {0} ({1} medals)", leagueName, player.medals);
        var collection = new StringBuilder();
        if (cards is not null)
        {
            collection.Append(c, $"Collection: {cards.GetCardCount()} cards, {cards.GetHeroCardCount()} heroes");
            foreach (var card in cards.cards)
            {
                // The line break comes first because the summary line is already there, which
                // leaves no empty line at the end.
                collection.Append('\n').Append(c, $"{card.assetId} lv {card.level + 1} x{card.amount}");
            }
        }
        var slots = new StringBuilder();
        if (rewards is not null)
        {
            for (var i = 0; i < rewards.rewards.Length; i++)
            {
                var r = rewards.rewards[i];
                // Breaks go only between slots, so the text neither starts nor ends with one.
                if (slots.Length > 0)
                {
                    slots.Append('\n');
                }
                slots.Append(c, $"Slot {i}: ");
                // A slot without an asset id is empty, and its lock state isn't shown: "Slot 0:
                // empty".
                slots.Append(string.IsNullOrEmpty(r.assetId) ? "empty" : r.assetId + (r.isLocked ? " (locked)" : " (unlocked)"));
            }
        }
        return new LobbyLines(name, level, purse, league, collection.ToString(), slots.ToString());
    }
}
