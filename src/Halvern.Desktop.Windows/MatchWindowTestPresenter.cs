/*
 * Gives the match window a five-card hand, energy, clock, scores and an opponent, all as fixed
 * values with no match running behind them.
 */
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchWindow"/> alone: a full hand, 6.5 energy, the clock at 2:41 and one star each.</summary>
public sealed class MatchWindowTestPresenter : FakePresenter<MatchWindow>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        var cards = new MatchCardData?[5];
        string[] names = { "Rifleman", "Cogling", "Brawler", "CopperSentinel", "GearHound" };
        // Costs climb from 2 to 6, so 6.5 energy covers any single card. Rarity wraps at 4:
        // GearHound, at index 4, gets rarity 0 again. The names array needs an entry for each
        // slot.
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = new MatchCardData { assetId = names[i], commandPoints = 2 + i, rarity = (uint)(i % 4), colVolume = 0.5f };
        }
        view.CardsData = cards;
        view.CommandPoints = 6.5f;
        view.MatchTime = 161.4;
        view.PlayerScore = 1;
        view.OpponantScore = 1;
        view.Opponant = new Halvern.Match.MatchPlayerData { name = "Cog42" };
    }
}
