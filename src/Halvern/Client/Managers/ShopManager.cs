/*
 * Sends purchases to the native library and serves the player's card and special offers from two
 * caches. A library callback marks the matching cache stale and raises its event; the next Get
 * call reads the document again. A purchase that was sent leaves an entry in RewardWaits, which
 * the static RPC methods arm or end when the answer comes, so the buyer's callback gets either the
 * later reward contents or null. The callbacks and RPC methods are static and reach the shop
 * through Live.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Halvern.Client.Native;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Kestrune.Debugging;

namespace Halvern.Manager;

/// <summary>
/// The in-game shop over the native library: card and special offers read from the player document until it says they
/// changed, purchases with gold and gems, and the valid shop entries of a league. Purchase contents come as reward
/// results through the reward waits.
/// </summary>
public sealed unsafe class ShopManager : Behaviour, IShopManager
{
    private const string CardOffersPath = "/game/player/offers/0";
    private const string SpecialOffersPath = "/game/player/offers/1";

    private static readonly NativeImport isShopEntryValid = new("IsShopEntryValid");

    private CardOffers? cardOffers;
    private SpecialOffers? specialOffers;
    private bool cardOffersDirty = true;
    private bool specialOffersDirty = true;
    private nint cardOffersListener;
    private nint specialOffersListener;

    /// <summary>The shop manager created last; listeners and results act on it while it lives.</summary>
    public static ShopManager? instance => GameState.Current.Shop.instance;

    public event Action<string>? onSpecialOffersChanged;

    public event Action<string>? onCardOffersChanged;

    public event Action<ulong, bool>? onShopResult;

    public event Action<string, bool>? onShopOfferResult;

    public void PurchaseOffer(string guid, Action<RewardResult?> result)
    {
        if (!DllUtil.SendJsonRPC("ShopBuyOffer", MetaJson.Quote(guid)))
        {
            // Nothing was asked, so nothing will answer: the caller hears at once.
            result(null);
            return;
        }
        // The guid must equal the uuid of the later answer, or RewardWaits can't match the two. A
        // false answer calls result with null; a true one arms the wait for the reward contents.
        RewardWaits.Add(new RewardWait(RewardWaitKind.ShopOffer, "shop", result, guid: guid));
    }

    public void PurchaseItem(ulong offerId, Action<RewardResult?> result)
    {
        // The id goes out as a bare JSON number, where PurchaseOffer sends its guid as a quoted
        // string.
        if (!DllUtil.SendJsonRPC("ShopBuyFixed", offerId.ToString(CultureInfo.InvariantCulture)))
        {
            result(null);
            return;
        }
        RewardWaits.Add(new RewardWait(RewardWaitKind.Shop, "shop", result, id: offerId));
    }

    /// <summary>
    /// Follows the card offers, whatever the general name suggests. The callback gets the text of
    /// the changed value.
    /// </summary>
    public void ListenOfferChanges(Action<string> callback) => onCardOffersChanged += callback;

    public void ListenSpecialOfferChanges(Action<string> callback) => onSpecialOffersChanged += callback;

    public void StopListeningSpecialOffers(Action<string> callback) => onSpecialOffersChanged -= callback;

    public void StopListeningOffer(Action<string> callback) => onCardOffersChanged -= callback;

    public bool IsShopEntryValid(ulong entryId) => IsEntryValid(entryId);

    /// <summary>
    /// The cast states the native signature by hand: cdecl, one 64-bit id in, an int out, where any
    /// value but 0 means valid. The compiler can't check it against the library, so the two must be
    /// kept in step.
    /// </summary>
    public static bool IsEntryValid(ulong entryId) => ((delegate* unmanaged[Cdecl]<ulong, int>)isShopEntryValid.Address)(entryId) != 0;

    public ulong[] GetShopEntriesForLeague(ulong leagueId)
    {
        var league = StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId);
        if (league is null)
        {
            return Array.Empty<ulong>();
        }
        // The library is asked about the entries at each call, so the answer can differ between
        // calls. The order of the league's list is kept.
        return league.ShopEntries.Select(e => e.ShopEntry).Where(IsEntryValid).ToArray();
    }

    public GShopEntry? GetOffer(ulong offerId) => StaticData.StaticData.GetEntityComponent<GShopEntry>(offerId);

    public SpecialOffers? GetSpecialOffers()
    {
        // The flag is cleared only after the text was both fetched and parsed. A failed read
        // returns the former offers, or null before the first success, and the next call tries
        // again.
        if (specialOffersDirty && DllUtil.JsonDocGet(SpecialOffersPath, out var json)
            && MetaJson.Read<SpecialOffers>(json, SpecialOffersPath) is { } offers)
        {
            specialOffers = offers;
            specialOffersDirty = false;
        }
        return specialOffers;
    }

    public SpecialOffer? GetSpecialOffer(string guid) => GetSpecialOffers()?.entries?.FirstOrDefault(e => e.guid == guid);

    public CardOffers? GetCardOffers()
    {
        // Works like GetSpecialOffers but with its own flag, so a change to one kind of offer
        // doesn't force a read of the other.
        if (cardOffersDirty && DllUtil.JsonDocGet(CardOffersPath, out var json)
            && MetaJson.Read<CardOffers>(json, CardOffersPath) is { } offers)
        {
            cardOffers = offers;
            cardOffersDirty = false;
        }
        return cardOffers;
    }

    protected override void Awake()
    {
        // Set before the listeners are registered, because the callbacks find the shop through it;
        // one that came earlier would miss this shop.
        GameState.Current.Shop.instance = this;
        cardOffersListener = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&_OnCardOffersChanged;
        specialOffersListener = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&_OnSpecialOffersChanged;
        DllUtil.AddListenerToData(CardOffersPath, cardOffersListener);
        DllUtil.AddListenerToData(SpecialOffersPath, specialOffersListener);
    }

    protected override void OnDestroy()
    {
        // Zero means Awake registered nothing. The static instance isn't cleared here, so
        // callbacks and answers rely on the IsAlive check in Live to pass over a destroyed shop.
        if (cardOffersListener != 0)
        {
            DllUtil.RemoveListenerToData(CardOffersPath, cardOffersListener);
        }
        if (specialOffersListener != 0)
        {
            DllUtil.RemoveListenerToData(SpecialOffersPath, specialOffersListener);
        }
    }

    private static ShopManager? Live => IsAlive(instance) ? instance : null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void _OnCardOffersChanged(byte* key, byte* path, byte* value, uint param)
    {
        // As with any method called from native code, an exception must not leave it, so those of
        // subscribers are logged here.
        try
        {
            if (Live is { } shop)
            {
                // Marked before the event, so a subscriber that calls GetCardOffers triggers a new
                // read instead of getting the cached offers.
                shop.cardOffersDirty = true;
                shop.onCardOffersChanged?.Invoke(NativeText.Read(value) ?? string.Empty);
            }
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void _OnSpecialOffersChanged(byte* key, byte* path, byte* value, uint param)
    {
        try
        {
            if (Live is { } shop)
            {
                shop.specialOffersDirty = true;
                shop.onSpecialOffersChanged?.Invoke(NativeText.Read(value) ?? string.Empty);
            }
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    [RPC("ShopBuyFixedResult")]
    public static void _ShopBuyFixedResult(string json)
    {
        var data = MetaJson.Read<ShopBuyOfferResultData>(json, "ShopBuyFixedResult");
        if (data is null)
        {
            return;
        }
        // Settled first and without needing a live shop, since the buyer's callback waits in
        // RewardWaits. For id 42 and a false result, the oldest unarmed shop wait for 42 ends with
        // null; then onShopResult gets 42 and false.
        RewardWaits.Purchase(data.id, data.result);
        if (Live is { } shop)
        {
            if (data.result)
            {
                LogPurchase(data.id, data.league);
            }
            shop.onShopResult?.Invoke(data.id, data.result);
        }
    }

    [RPC("ShopBuyOfferResult")]
    public static void _ShopBuyOfferResult(string json)
    {
        var data = MetaJson.Read<ShopBuyOfferResultData>(json, "ShopBuyOfferResult");
        if (data is null)
        {
            return;
        }
        // An offer's wait is found by uuid; the id in the same payload serves the analytics.
        RewardWaits.PurchaseOffer(data.uuid, data.result);
        if (Live is { } shop)
        {
            if (data.result)
            {
                LogPurchase(data.id, data.league);
            }
            shop.onShopOfferResult?.Invoke(data.uuid, data.result);
        }
    }

    private static void LogPurchase(ulong id, ulong league)
    {
        // Without the entry there is no currency, price or amount to report, so nothing is logged.
        if (StaticData.StaticData.GetEntityComponent<GShopEntry>(id) is not { } entry)
        {
            return;
        }
        MetaAnalytics.Event("buy_item",
            MetaAnalytics.Id(MetaAnalytics.ParameterItemId, id),
            MetaAnalytics.Text(MetaAnalytics.ParameterVirtualCurrencyName, entry.resource),
            MetaAnalytics.Integer(MetaAnalytics.ParameterPrice, entry.GetFinalPrice(league)),
            MetaAnalytics.Integer(MetaAnalytics.ParameterQuantity, entry.GetFinalAmount(league)));
    }

    /// <summary>The payload of a purchase result, read by member name.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named ShopManager::ShopBuyOfferResultData by the client design.")]
    public sealed class ShopBuyOfferResultData
    {
        public ulong id;
        public string uuid = string.Empty;
        public bool result;
        /// <summary>
        /// Selects the final price and amount that LogPurchase reports.
        /// </summary>
        public ulong league;
    }
}
