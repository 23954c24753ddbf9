/*
 * Addresses special offers by guid text and shop entries by numeric id, so the two purchase
 * methods are not interchangeable; both answer with a reward that may be null, and lookups can
 * also return null.
 */
using Halvern.Meta;
using Halvern.StaticData.Data;

namespace Halvern.Manager;

/// <summary>The shop: offers, purchases and the entries of a league.</summary>
public interface IShopManager
{
    void PurchaseOffer(string guid, Action<RewardResult?> result);

    void PurchaseItem(ulong offerId, Action<RewardResult?> result);

    void ListenOfferChanges(Action<string> callback);

    void ListenSpecialOfferChanges(Action<string> callback);

    void StopListeningSpecialOffers(Action<string> callback);

    void StopListeningOffer(Action<string> callback);

    bool IsShopEntryValid(ulong entryId);

    ulong[] GetShopEntriesForLeague(ulong leagueId);

    GShopEntry? GetOffer(ulong offerId);

    SpecialOffers? GetSpecialOffers();

    SpecialOffer? GetSpecialOffer(string guid);

    CardOffers? GetCardOffers();
}
