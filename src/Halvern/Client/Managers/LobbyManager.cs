/*
 * Keeps local copies of what the native library knows about the player and turns the library's
 * signals into managed events and answers. SetupDll registers one callback; its reports make
 * OnMetaCallback re-read a single record and store it through a property setter, which raises the
 * matching event for the player, decks and rewards. Awake adds document listeners for cards, mails
 * and the season end, and OnDestroy removes them. Operations call the library or send a JSON
 * request; those with a later answer park a callback in unlockWaits or RewardWaits, and the RPC
 * methods near the end complete it.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Halvern.Client.Native;
using Halvern.Meta;
using Kestrune.Debugging;

namespace Halvern.Manager;

/// <summary>
/// The logged-in player's view of the native player state for the meta-game: cached snapshots of the player, the
/// collection, the decks and the reward slots, refreshed when the library reports a change; card, deck and reward-slot
/// operations; the reward results that come back. Snapshots, events and waits are process-wide.
/// </summary>
public sealed unsafe partial class LobbyManager : StateManager, IRewardManager, ICardManager, IPlayerManager, IMailManager, ILeaderboardManager
{
    /// <summary>
    /// An import pairs an exported name with an address that the callers cast to an unmanaged cdecl
    /// signature. The compiler cannot check that cast, so parameter types, their order and the
    /// result type must match the library's export; a mismatch shows only at run time.
    /// </summary>
    private static readonly NativeImport getMetaPlayerInfo = new("GetMetaPlayerInfo");
    private static readonly NativeImport getMetaPlayerCards = new("GetMetaPlayerCards");
    private static readonly NativeImport getMetaPlayerDecks = new("GetMetaPlayerDecks");
    private static readonly NativeImport getMetaPlayerRewards = new("GetMetaPlayerRewards");
    private static readonly NativeImport unlockMetaReward = new("UnlockMetaReward");
    private static readonly NativeImport consumeMetaReward = new("ConsumeMetaReward");
    private static readonly NativeImport upgradeMetaCard = new("UpgradeMetaCard");
    private static readonly NativeImport addMetaCardToDeck = new("AddMetaCardToDeck");
    private static readonly NativeImport setMetaActiveDeck = new("SetMetaActiveDeck");
    private static readonly NativeImport setMetaCallbackFunction = new("SetMetaCallbackFunction");
    private static readonly NativeImport getFinalAttribute = new("GetFinalAttribute");
    private static readonly NativeImport playMatch = new("PlayMatch");

    /// <summary>
    /// Callers of UnlockMetaReward still waiting for an answer, oldest first. Unlock results carry
    /// no slot, so order is the only link between request and answer: an entry goes in only for a
    /// request the library accepted, and EndUnlock takes one out per result.
    /// </summary>
    private static readonly Queue<Action<bool>> unlockWaits = new();

    /// <summary>Hears every reward result the library sends, beside the operation waiting for it (one listener; an assignment replaces it).</summary>
    public static Action<RewardResult>? onMetaRewardResult;

    /// <summary>Hears every failed chest consume, beside the operation waiting for it.</summary>
    public static Action? onRewardFailed;

    /// <summary>Hears every unlock outcome, beside the caller of that unlock.</summary>
    public static Action<bool>? unlockMetaCallback;

    /// <summary>
    /// Null means not read yet or forgotten, and makes the next property read fetch the record.
    /// That lazy read fills the field directly, so it raises no event and sets no analytics
    /// properties.
    /// </summary>
    private static MetaPlayerData? _playerData;
    private static MetaCardsData? _cardsData;
    private static MetaDecksData? _decksData;
    private static MetaRewardsData? _rewardsData;

    /// <summary>
    /// Function pointers kept so that OnDestroy removes the same pointers Awake added. Zero means
    /// Awake stored none, and there is nothing to remove.
    /// </summary>
    private nint cardListener;
    private nint mailsListener;
    private nint seasonListener;

    /// <summary>Raised after a new player snapshot is stored.</summary>
    public static event Action? onPlayerDataUpdated;

    /// <summary>
    /// Raised by the DecksData setter and reached through ListenDeckChanges. Being static, it holds
    /// its listeners beyond the life of this manager, until StopListeningDeck or ResetStatics lets
    /// them go.
    /// </summary>
    private static event Action? onDecksDataUpdated;

    private static event Action? onRewardsDataUpdated;

    /// <summary>
    /// Passes on the path and value texts of a cards document report, not a snapshot; a text the
    /// library left out arrives as an empty string.
    /// </summary>
    private static event Action<string, string>? onCardChanged;

    /// <summary>Declared for the offers' screens; nothing raises it (the shop manager announces offer changes).</summary>
    public static event Action<string>? onOffersChanged
    {
        add { }
        remove { }
    }

    /// <summary>The player snapshot, read from the library when none is cached.</summary>
    public static MetaPlayerData? PlayerData
    {
        // A failed read leaves the field null, so the next access asks the library again.
        get => _playerData ??= GetMetaPlayerData();
        private set
        {
            // A failed refresh arrives here as null. The older snapshot then stays in place, and
            // neither analytics nor listeners hear of a change that could not be read.
            if (value is null)
            {
                return;
            }
            // Stored before the event is raised, so a listener that reads PlayerData gets the new
            // values rather than the previous ones.
            _playerData = value;
            MetaAnalytics.SetUserProperty("gold", value.gold.ToString(CultureInfo.InvariantCulture));
            MetaAnalytics.SetUserProperty("gems", value.gems.ToString(CultureInfo.InvariantCulture));
            MetaAnalytics.SetUserProperty("level", value.level.ToString(CultureInfo.InvariantCulture));
            MetaAnalytics.SetUserProperty("medals", value.medals.ToString(CultureInfo.InvariantCulture));
            MetaAnalytics.SetUserProperty("maxmedals", value.maxmedals.ToString(CultureInfo.InvariantCulture));
            onPlayerDataUpdated?.Invoke();
        }
    }

    public static MetaCardsData? CardsData
    {
        // Fetched on demand like the player snapshot, and emptied by OnCardDocument as well as by
        // ClearCache, so a read after a card change goes back to the library.
        get => _cardsData ??= GetMetaCardsData();
        private set
        {
            // Card changes are announced by the cards document listener, not here.
            if (value is not null)
            {
                _cardsData = value;
            }
        }
    }

    public static MetaDecksData? DecksData
    {
        get => _decksData ??= GetMetaDecksData();
        private set
        {
            // Null comes from a failed read after "DecksUpdate"; the previous decks stay and no
            // listener is called.
            if (value is null)
            {
                return;
            }
            _decksData = value;
            onDecksDataUpdated?.Invoke();
        }
    }

    public static MetaRewardsData? RewardsData
    {
        get => _rewardsData ??= GetMetaRewardsData();
        private set
        {
            // The same rule as for the decks: only a record that was really read replaces the
            // snapshot and wakes the listeners.
            if (value is null)
            {
                return;
            }
            _rewardsData = value;
            onRewardsDataUpdated?.Invoke();
        }
    }

    /// <summary>Forgets the four snapshots; the next read of each fetches again.</summary>
    public static void ClearCache()
    {
        // The fields are cleared directly because the property setters ignore null; assigning null
        // through them would leave the old snapshots in place.
        _playerData = null;
        _cardsData = null;
        _decksData = null;
        _rewardsData = null;
    }

    /// <summary>Hands the library the meta callback; once, before any session exists.</summary>
    public static void SetupDll() =>
        ((delegate* unmanaged[Cdecl]<nint, void>)setMetaCallbackFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnMetaCallbackNative);

    /// <summary>The card attribute formula of the library: the value at a level and rarity.</summary>
    public static float GetFinalAttribute(float baseVal, float baseMulti, float baseAbs, int cardLevel, uint rarity) =>
        ((delegate* unmanaged[Cdecl]<float, float, float, int, uint, float>)getFinalAttribute.Address)(baseVal, baseMulti, baseAbs, cardLevel, rarity);

    /// <summary>Asks the library to request a match; the answer follows as state reports.</summary>
    public static bool PlayMatch() => ((delegate* unmanaged[Cdecl]<int>)playMatch.Address)() != 0;

    /// <summary>Sends the reward analytics of one result: each chest opened with its items, then the direct items.</summary>
    public static void LogRewardAnalytics(RewardResult result, string source)
    {
        // Null arrays count as empty. A result with one chest holding two items and one direct
        // item sends four events: one "chest_open", two "reward" with a "chest_id", and one
        // "reward" without it.
        foreach (var chest in result.chests ?? Array.Empty<RewardChest>())
        {
            MetaAnalytics.Event("chest_open", MetaAnalytics.Id(MetaAnalytics.ParameterItemId, chest.id));
            foreach (var item in chest.items ?? Array.Empty<RewardItem>())
            {
                MetaAnalytics.Event("reward",
                    MetaAnalytics.Id(MetaAnalytics.ParameterItemId, item.id),
                    MetaAnalytics.Integer(MetaAnalytics.ParameterQuantity, item.amount),
                    MetaAnalytics.Text("source", source),
                    MetaAnalytics.Id("chest_id", chest.id),
                    MetaAnalytics.Text("global", item.global ? "True" : "False"));
            }
        }
        foreach (var item in result.items ?? Array.Empty<RewardItem>())
        {
            MetaAnalytics.Event("reward",
                MetaAnalytics.Id(MetaAnalytics.ParameterItemId, item.id),
                MetaAnalytics.Integer(MetaAnalytics.ParameterQuantity, item.amount),
                MetaAnalytics.Text("source", source),
                MetaAnalytics.Text("global", item.global ? "True" : "False"));
        }
    }

    /// <summary>Back to the process start (tests): no snapshots, no listeners of the events, no waits.</summary>
    internal static void ResetStatics()
    {
        ClearCache();
        onPlayerDataUpdated = null;
        onDecksDataUpdated = null;
        onRewardsDataUpdated = null;
        onCardChanged = null;
        // Dropped without being called: the callers waiting here get no answer.
        unlockWaits.Clear();
        RewardWaits.Clear();
        onMetaRewardResult = null;
        onRewardFailed = null;
        unlockMetaCallback = null;
        ResetSocialStatics();
    }

    // ---- IRewardManager ----

    public void ListenRewardChanges(Action callback) => onRewardsDataUpdated += callback;

    /// <summary>
    /// Removal compares method and target, so the caller must pass the delegate it registered; a
    /// newly written lambda would match nothing and the old listener would stay.
    /// </summary>
    public void StopListeningReward(Action callback) => onRewardsDataUpdated -= callback;

    /// <summary>
    /// An unknown slot, or rewards that could not be read, gives a blank reward with an empty
    /// assetId instead of null. AreSlotFull reads an empty assetId as a free slot, so callers can
    /// test for it the same way.
    /// </summary>
    public MetaRewardsData.Reward GetReward(int slot)
    {
        var rewards = RewardsData;
        if (rewards is null || slot < 0 || slot >= rewards.rewards.Length)
        {
            return new MetaRewardsData.Reward { assetId = string.Empty };
        }
        return rewards.rewards[slot];
    }

    public MetaRewardsData? GetRewards() => RewardsData;

    /// <summary>
    /// Returns before the outcome is known. A refusal by the library is answered at once with
    /// false, to the caller and then to the shared hook; an accepted request waits in the queue
    /// until OnUnlockRewardSucceed or OnUnlockRewardFailed arrives.
    /// </summary>
    public void UnlockMetaReward(uint slot, Action<bool> callback)
    {
        if (((delegate* unmanaged[Cdecl]<uint, int>)unlockMetaReward.Address)(slot) == 0)
        {
            callback(false);
            unlockMetaCallback?.Invoke(false);
            return;
        }
        // Queued only after acceptance: an entry for a refused request would take the answer meant
        // for the next caller.
        unlockWaits.Enqueue(callback);
    }

    /// <summary>
    /// Looks at slots 0 to 3 only; LocalNotifications uses 4 and 5 for the free and the star chest.
    /// With chests in 0, 1 and 2 and an empty assetId in 3 the answer is false, as it is when the
    /// rewards are unavailable or hold fewer than four slots.
    /// </summary>
    public bool AreSlotFull()
    {
        var rewards = RewardsData;
        if (rewards is null || rewards.rewards.Length < 4)
        {
            return false;
        }
        for (var i = 0; i < 4; i++)
        {
            if (string.IsNullOrEmpty(rewards.rewards[i].assetId))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A null result means the library refused the request. Otherwise the callback waits in
    /// RewardWaits for ItemsResult to deliver the reward, or for a failure report that goes through
    /// FailReward.
    /// </summary>
    public void OpenMetaReward(uint slot, Action<RewardResult?> result)
    {
        if (((delegate* unmanaged[Cdecl]<uint, int>)consumeMetaReward.Address)(slot) == 0)
        {
            result(null);
            return;
        }
        RewardWaits.Add(new RewardWait(RewardWaitKind.Chest, "reward", result));
    }

    /// <summary>
    /// Goes out as one JSON request, such as { "slot":2} for slot 2, so nothing is put in
    /// unlockWaits; only the reward result is waited for, as a chest wait like the one of
    /// OpenMetaReward.
    /// </summary>
    public void UnlockAndOpenMetaReward(uint slot, Action<RewardResult?> result)
    {
        if (!DllUtil.SendJsonRPC("PayRewardConsume", "{ \"slot\":" + slot.ToString(CultureInfo.InvariantCulture) + "}"))
        {
            // Nothing was asked, so nothing will answer: the window waiting for this result hears at once.
            result(null);
            return;
        }
        RewardWaits.Add(new RewardWait(RewardWaitKind.Chest, "reward", result));
    }

    /// <summary>
    /// The season reward is claimed by deleting mail 0. The wait is added only once that deletion
    /// is reported done, so a failed deletion leaves no entry behind and the caller gets null.
    /// </summary>
    public void OpenSeasonReward(Action<RewardResult?> result)
    {
        DeleteMail(0, done =>
        {
            if (!done)
            {
                result(null);
                return;
            }
            // Created already armed, because ConsumeRewardSucceed, which arms waits through
            // ArmChest, belongs to the chest operations.
            RewardWaits.Add(new RewardWait(RewardWaitKind.Season, "reward", result) { Armed = true });
        });
    }

    // ---- ICardManager ----

    public bool IsCardInActiveDeck(ulong id)
    {
        // The deck lists card slots, not card ids, so the id is first resolved to its slot through
        // the collection. An unknown card, missing data or no active deck all read as false.
        var cards = CardsData;
        var decks = DecksData;
        var card = cards?.FindCardByID(id);
        if (card is null || decks?.ActiveDeck is not { } deck)
        {
            return false;
        }
        return Array.IndexOf(deck.slots, card.slot) >= 0;
    }

    /// <summary>
    /// True means only that the library took the request. The snapshot is not touched here; the
    /// upgraded card shows after the library reports the change. An unknown id returns false
    /// without a call.
    /// </summary>
    public bool UpgradeCard(ulong id)
    {
        var card = CardsData?.FindCardByID(id);
        return card is not null && ((delegate* unmanaged[Cdecl]<uint, int>)upgradeMetaCard.Address)(card.slot) != 0;
    }

    public MetaCardsData.Card? GetCardData(ulong id) => CardsData?.FindCardByID(id);

    public MetaCardsData? GetCardsData() => CardsData;

    public MetaDecksData? GetDeckData() => DecksData;

    /// <summary>
    /// Reads both records straight from the library, past the cached snapshots and without storing
    /// them, so every call pays for two native reads. Null means a record could not be read; an
    /// empty array means that no deck is active.
    /// </summary>
    public MetaCardsData.Card[]? GetActiveDeck()
    {
        var cards = GetMetaCardsData();
        var decks = GetMetaDecksData();
        if (cards is null || decks is null)
        {
            return null;
        }
        if (decks.ActiveDeck is not { } deck)
        {
            return Array.Empty<MetaCardsData.Card>();
        }
        var list = new List<MetaCardsData.Card>(deck.slots.Length);
        foreach (var slot in deck.slots)
        {
            // Deck slots without a matching card are skipped, so the result can be shorter than
            // deck.slots and its indexes need not be deck positions.
            if (cards.FindCardBySlot(slot) is { } card)
            {
                list.Add(card);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Sends the card's slot and drops the send result, so the caller learns nothing of a failure.
    /// An id outside the collection sends nothing.
    /// </summary>
    public void MarkCardAsOld(ulong cardId)
    {
        if (CardsData?.FindCardByID(cardId) is { } card)
        {
            _ = DllUtil.SendJsonRPC("MarkCardAsOld", "{ \"slot\": " + card.slot.ToString(CultureInfo.InvariantCulture) + "}");
        }
    }

    public void ListenCardChanges(Action<string, string> callback) => onCardChanged += callback;

    public void StopListeningCard(Action<string, string> callback) => onCardChanged -= callback;

    public void StopListeningDeck(Action callback) => onDecksDataUpdated -= callback;

    public void ListenDeckChanges(Action callback) => onDecksDataUpdated += callback;

    /// <summary>
    /// All three arguments are uint, so a swapped order compiles without complaint: the card's slot
    /// in the collection, the position in the deck, then the deck.
    /// </summary>
    public bool AddCardToDeck(uint cardSlot, uint deckSlot, uint deckIndex) =>
        ((delegate* unmanaged[Cdecl]<uint, uint, uint, int>)addMetaCardToDeck.Address)(cardSlot, deckSlot, deckIndex) != 0;

    /// <summary>
    /// Reports acceptance only; DecksData changes when "DecksUpdate" arrives and its listeners are
    /// told then.
    /// </summary>
    public bool SetActiveDeck(uint deckIndex) => ((delegate* unmanaged[Cdecl]<uint, int>)setMetaActiveDeck.Address)(deckIndex) != 0;

    // ---- IPlayerManager (the rest is with the mails and rankings) ----

    public void ListenPlayerChanges(Action callback) => onPlayerDataUpdated += callback;

    public void StopListeningPlayer(Action callback) => onPlayerDataUpdated -= callback;

    public MetaPlayerData? GetPlayerData() => PlayerData;

    // ---- life ----

    protected override void Awake()
    {
        FrameSettings.Apply();
        // The snapshots are static and may remain from an earlier manager, so they are dropped
        // before this one registers its listeners.
        ClearCache();
        // The address of an UnmanagedCallersOnly method has no delegate behind it, so there is
        // nothing to protect from the garbage collector while the library holds the pointer.
        cardListener = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnCardDocument;
        mailsListener = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnMailsDocument;
        seasonListener = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnSeasonDocument;
        DllUtil.AddListenerToData(SeasonEndPath, seasonListener);
        DllUtil.AddListenerToData(CardsPath, cardListener);
        DllUtil.AddListenerToData(MailsPath, mailsListener);
        base.Awake();
    }

    /// <summary>
    /// Each removal must name the same path and pointer as in Awake. The checks against zero cover
    /// a manager destroyed before its Awake ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (cardListener != 0)
        {
            DllUtil.RemoveListenerToData(CardsPath, cardListener);
        }
        if (mailsListener != 0)
        {
            DllUtil.RemoveListenerToData(MailsPath, mailsListener);
        }
        if (seasonListener != 0)
        {
            DllUtil.RemoveListenerToData(SeasonEndPath, seasonListener);
        }
    }

    private const string CardsPath = "/game/player/cards";

    /// <summary>
    /// The library fills a zeroed record on the stack through its address and returns nonzero on
    /// success; null stands for a failed read. The three readers below work the same way, and each
    /// record's layout must match what its export writes.
    /// </summary>
    private static MetaPlayerData? GetMetaPlayerData()
    {
        var record = default(DllMetaPlayerData);
        return ((delegate* unmanaged[Cdecl]<DllMetaPlayerData*, int>)getMetaPlayerInfo.Address)(&record) != 0 ? new MetaPlayerData(ref record) : null;
    }

    private static MetaCardsData? GetMetaCardsData()
    {
        // PERF: 13 KB record; read only when the library reports a change.
        var record = default(DllMetaCardsData);
        return ((delegate* unmanaged[Cdecl]<DllMetaCardsData*, int>)getMetaPlayerCards.Address)(&record) != 0 ? new MetaCardsData(ref record) : null;
    }

    private static MetaDecksData? GetMetaDecksData()
    {
        var record = default(DllMetaDecksData);
        return ((delegate* unmanaged[Cdecl]<DllMetaDecksData*, int>)getMetaPlayerDecks.Address)(&record) != 0 ? new MetaDecksData(ref record) : null;
    }

    private static MetaRewardsData? GetMetaRewardsData()
    {
        var record = default(DllMetaRewardsData);
        return ((delegate* unmanaged[Cdecl]<DllMetaRewardsData*, int>)getMetaPlayerRewards.Address)(&record) != 0 ? new MetaRewardsData(ref record) : null;
    }

    /// <summary>The library reports a change of one of the four records.</summary>
    internal static void OnMetaCallback(string type, string param)
    {
        // Reports of other types and unknown parameters are ignored. The cases assign through the
        // property setters, so a failed read keeps the old snapshot and stays silent.
        if (type != "MetaPlayer")
        {
            return;
        }
        switch (param)
        {
            case "PlayerUpdate":
                PlayerData = GetMetaPlayerData();
                break;
            case "CardsUpdate":
                CardsData = GetMetaCardsData();
                break;
            case "DecksUpdate":
                DecksData = GetMetaDecksData();
                break;
            case "RewardsUpdate":
                RewardsData = GetMetaRewardsData();
                break;
        }
    }

    /// <summary>
    /// The native entry to OnMetaCallback. An exception must not leave an unmanaged callback, since
    /// that would end the process, so a listener's failure is logged here. A missing text becomes
    /// an empty string, which matches no case.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMetaCallbackNative(byte* type, byte* param)
    {
        try
        {
            OnMetaCallback(NativeText.Read(type) ?? string.Empty, NativeText.Read(param) ?? string.Empty);
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    /// <summary>
    /// Clears the field rather than the property, whose setter ignores null, and then tells the
    /// listeners. Exceptions stop here for the same reason as in OnMetaCallbackNative.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCardDocument(byte* key, byte* path, byte* value, uint param)
    {
        try
        {
            // The document may report a card before the library's record update: listeners read the collection afresh.
            _cardsData = null;
            onCardChanged?.Invoke(NativeText.Read(path) ?? string.Empty, NativeText.Read(value) ?? string.Empty);
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    // ---- inbound requests ----

    [RPC("ItemsResult")]
    public static void ItemsResult(string json)
    {
        // One message can carry several results, each delivered on its own; null elements are
        // passed over.
        foreach (var result in MetaJson.ReadArray<RewardResult>(json, "ItemsResult"))
        {
            if (result is null)
            {
                continue;
            }
            // Read for each element: a listener may replace itself.
            var hook = onMetaRewardResult;
            hook?.Invoke(result);
            // Deliver stands first so that it runs for every result. With the operands swapped, a
            // set hook would short-circuit the test and the waiting operation would get no answer.
            // Only a result that reached neither is logged.
            if (!RewardWaits.Deliver(result) && hook is null)
            {
                DebugLogger.LogException(new InvalidOperationException($"ItemsResult: the reward result for {result.id} reached no waiting operation"));
            }
        }
    }

    [RPC("PayRewardConsumeFailed")]
    public static void OnPayRewardConsumeFailed() => FailReward();

    [RPC("ConsumeRewardFailed")]
    public static void OnConsumeRewardFailed() => FailReward();

    /// <summary>
    /// Both failure messages end here: the waiting chest operation is failed first, then the shared
    /// listener hears of it.
    /// </summary>
    private static void FailReward()
    {
        RewardWaits.FailChest();
        onRewardFailed?.Invoke();
    }

    /// <summary>
    /// Success brings no items by itself; it only arms the chest wait, and the reward content comes
    /// through ItemsResult.
    /// </summary>
    [RPC("ConsumeRewardSucceed")]
    public static void OnConsumeRewardSucceed() => RewardWaits.ArmChest();

    [RPC("UnlockRewardSucceed")]
    public static void OnUnlockRewardSucceed() => EndUnlock(true);

    [RPC("UnlockRewardFailed")]
    public static void OnUnlockRewardFailed() => EndUnlock(false);

    /// <summary>
    /// Gives the result to the oldest waiting caller. If slot 1 and then slot 3 were requested, the
    /// first result goes to the caller for slot 1, whatever the outcome. A result with no caller
    /// waiting is logged only when no hook is set to hear it.
    /// </summary>
    private static void EndUnlock(bool result)
    {
        if (unlockWaits.TryDequeue(out var callback))
        {
            callback(result);
        }
        else if (unlockMetaCallback is null)
        {
            DebugLogger.LogException(new InvalidOperationException("an unlock result arrived while no unlock was waiting"));
        }
        // Read again after the callback, so a hook that the callback set or replaced is the one
        // that hears this result.
        unlockMetaCallback?.Invoke(result);
    }
}
