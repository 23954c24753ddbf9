/*
 * Lets callers read cards and decks, change them and follow changes; the data getters may answer
 * null, and a listener is removed by passing the same callback to the matching stop method.
 */
using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>The card collection and the decks.</summary>
public interface ICardManager
{
    bool IsCardInActiveDeck(ulong id);

    bool UpgradeCard(ulong id);

    MetaCardsData.Card? GetCardData(ulong id);

    MetaCardsData? GetCardsData();

    MetaDecksData? GetDeckData();

    MetaCardsData.Card[]? GetActiveDeck();

    void MarkCardAsOld(ulong cardId);

    void ListenCardChanges(Action<string, string> callback);

    void StopListeningCard(Action<string, string> callback);

    void StopListeningDeck(Action callback);

    void ListenDeckChanges(Action callback);

    bool AddCardToDeck(uint cardSlot, uint deckSlot, uint deckIndex);

    bool SetActiveDeck(uint deckIndex);
}
