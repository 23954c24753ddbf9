using Halvern.Match;

namespace Halvern.UI.Presenter;

/// <summary>What the head-up display asks of the running match: a hand slot's card, a card played, the energy.</summary>
public interface IMatchCommands
{
    /// <summary>The card in hand slot <paramref name="slot"/>, or null when the slot is empty.</summary>
    MatchCardData? CardData(byte slot);

    /// <summary>Plays the card of <paramref name="slot"/> at the ground point (<paramref name="x"/>, <paramref name="z"/>); false when refused.</summary>
    bool PlayCard(byte slot, float x, float z);

    /// <summary>The player's energy now.</summary>
    float CommandPoints { get; }
}
