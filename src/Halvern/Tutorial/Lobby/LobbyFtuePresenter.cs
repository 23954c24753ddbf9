/*
 * Runs the lobby tutorial as a state machine that exists while the highlighter view is open.
 * Opening the view builds the machine, starting from LobbyFtueReasonState, and launches a
 * coroutine that updates it once per frame while isAllowToUpdate is true. Closing or disposing
 * ends the current state and drops the machine, which also stops the coroutine. The states work
 * through this object as their Context, for the managers, the lobby window and the highlight.
 * SetLobbyWindow supplies the window and its bottom bar; until it is called both are null.
 */
using System.Collections;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.FTUE;
using Halvern.UI.Lobby;
using Kestrune.Runner;
using Kestrune.UI.View;
using Nexor.Stavex;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

/// <summary>
/// The lobby tutorial: a hub picks the next task (introductions, a chest, an upgrade, a new card, a hero, the end),
/// each task points the finger at the control to touch and marks its achievement once done. It only advances while
/// the lobby allows it, so it never competes with the lobby's own popups.
/// </summary>
public sealed partial class LobbyFtuePresenter : Presenter<UIHighlighter>
{
    /// <summary>
    /// Marks the absence of a card slot; for card ids, which are ulong, the same part is played by
    /// ulong.MaxValue.
    /// </summary>
    public const uint NoCard = uint.MaxValue;
    public const int HeroRarity = 4;

    /// <summary>
    /// Null until the view opens and again after EndMachine; RunUpdate takes null as its signal to
    /// stop.
    /// </summary>
    private SVStateMachine<LobbyFtuePresenter>? ftueStateMachine;
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly IRewardManager rewardManager;
    private readonly IShopManager shopManager;
    private readonly PlayerPrefsManager? prefsManager;
    private readonly uint ftueStep;
    private LobbyWindow? lobbyWindow;
    private BottomBar? bottomBar;

    public LobbyFtuePresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, IRewardManager rewardManager,
        IShopManager shopManager, PlayerPrefsManager? prefsManager, uint ftueStep)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.prefsManager = prefsManager;
        this.ftueStep = ftueStep;
        shouldStack = false;
        AddDependantOperation(viewManager.RequestView<FtueDialogs>());
    }

    /// <summary>Set by the lobby after each refresh: true while no lobby popup of its own is showing.</summary>
    public bool isAllowToUpdate { get; set; }

    public uint FtueStep => ftueStep;

    public SVState<LobbyFtuePresenter>? CurrentState => ftueStateMachine?.currentState;

    public IViewManager ViewManager => viewManager;

    public LobbyWindow? Lobby => lobbyWindow;

    public BottomBar? BottomBar => bottomBar;

    public UIHighlighter? Highlighter => view;

    /// <summary>Where the task being completed waits for its confirmation before giving up (seconds).</summary>
    public float ConfirmationTimeout { get; set; } = 10f;

    public void SetLobbyWindow(LobbyWindow window)
    {
        lobbyWindow = window;
        bottomBar = window.GetComponentInChildren<BottomBar>(true);
    }

    protected override void Setup()
    {
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        // The machine has to exist before the coroutine starts, because RunUpdate's loop ends at
        // once when the field is null.
        InitMachine();
        CoroutineHolder.ExecuteOperation(RunUpdate());
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        EndMachine();
    }

    protected override void OnDisposing()
    {
        EndMachine();
        base.OnDisposing();
    }

    private void EndMachine()
    {
        // Closing and disposing both lead here, so the later call finds null and returns, and the
        // current state is not ended twice.
        if (ftueStateMachine is null)
        {
            return;
        }
        ftueStateMachine.currentState.end();
        ftueStateMachine = null;
    }

    private void InitMachine()
    {
        var machine = new SVStateMachine<LobbyFtuePresenter>(this, new LobbyFtueReasonState());
        machine.addState(new LobbyDefeat());
        machine.addState(new LobbyIntro());
        machine.addState(new LobbySecondIntro());
        machine.addState(new GoToBattle());
        // The achievement's number counts from one: ftueStep 0 gives "FtueOpenChest_1" and
        // ftueStep 1 gives "FtueOpenChest_2", so each step has a chest task of its own.
        machine.addState(new OpenChest("FtueOpenChest_" + (ftueStep + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        machine.addState(new UpgradeCard());
        machine.addState(new EquipCard());
        machine.addState(new BuyHero());
        machine.addState(new EquipHero());
        machine.addState(new FtueComplete());
        // Assigned last, so CurrentState and Change see either no machine or one with its states
        // added.
        ftueStateMachine = machine;
    }

    private IEnumerator RunUpdate()
    {
        while (IsPresenting && ftueStateMachine is not null)
        {
            // While the lobby forbids progress the loop keeps running and only skips the update,
            // so the tutorial resumes by itself where it stood.
            if (isAllowToUpdate)
            {
                ftueStateMachine.update(Engine.Timing.Time.deltaTime);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Without a machine the request is dropped silently, which covers calls made before opening or
    /// after closing.
    /// </summary>
    private void Change<T>()
        where T : SVState<LobbyFtuePresenter> => ftueStateMachine?.changeState<T>();

    /// <summary>Another hero the player owns, to equip instead of the current one; all ones when none.</summary>
    public ulong GetHeroCardToEquip()
    {
        // Position 0 of the active deck is read as the current hero, so missing cards, a missing
        // deck or a deck without slots all give the "none" value.
        if (cardManager.GetCardsData() is not { } cards || cardManager.GetDeckData()?.ActiveDeck is not { } deck || deck.slots.Length == 0)
        {
            return ulong.MaxValue;
        }
        var current = cards.FindCardBySlot(deck.slots[0])?.staticId;
        foreach (var id in StaticRegistry.Cards)
        {
            // The scan follows the order of the static card list, and the first owned hero other
            // than the current one wins. If the deck's slot matches no card, current is null and
            // no id is excluded.
            if (id != current && StaticRegistry.GetEntityComponent<GCard>(id)?.rarity == HeroRarity && cards.FindCardByID(id) is not null)
            {
                return id;
            }
        }
        return ulong.MaxValue;
    }

    /// <summary>A hero the player lacks and can pay for in the league's shop (its base price); all ones when none.</summary>
    public ulong GetHeroCardToBuy()
    {
        if (cardManager.GetCardsData() is not { } cards)
        {
            return ulong.MaxValue;
        }
        // Missing player data counts as no gold; GetShopEntryForCard then returns null as well, so
        // no hero is offered.
        var gold = (long)(playerManager.GetPlayerData()?.gold ?? 0);
        foreach (var id in StaticRegistry.Cards)
        {
            // A hero qualifies when it is not owned, has an entry in the league's shop and costs
            // no more than the gold: with 500 gold, a price of 500 passes and 501 does not.
            if (StaticRegistry.GetEntityComponent<GCard>(id)?.rarity == HeroRarity && cards.FindCardByID(id) is null
                && GetShopEntryForCard(id) is { } entry && (long)entry.price <= gold)
            {
                return id;
            }
        }
        return ulong.MaxValue;
    }

    /// <summary>
    /// Returns the first entry in the player's league that sells the card. Null means either that
    /// the league does not sell it or that the player data is not there to name a league.
    /// </summary>
    public GShopEntry? GetShopEntryForCard(ulong cardId)
    {
        if (playerManager.GetPlayerData() is not { } player)
        {
            return null;
        }
        foreach (var entryId in shopManager.GetShopEntriesForLeague(player.leagueId))
        {
            if (StaticRegistry.GetEntityComponent<GShopEntry>(entryId) is { } entry && entry.item == cardId)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>
    /// Both "none" values fail this test: 4294967294 passes, while 4294967295 (NoCard) and
    /// ulong.MaxValue do not.
    /// </summary>
    public static bool IsCard(ulong id) => id < uint.MaxValue;

    /// <summary>
    /// A null target leaves the present highlight as it is instead of clearing it, so states can
    /// pass lookups that may find nothing; clearing takes StopHighlight.
    /// </summary>
    internal void Highlight(Engine.Core.GameObject? target)
    {
        if (target is not null)
        {
            view?.Highlight(target);
        }
    }

    internal void StopHighlight() => view?.StopHighlight();

    internal static bool IsHero(MetaCardsData.Card card) => (int)card.rarity == HeroRarity;

    internal bool IsDone(string achievement) => FTUEManager.IsAchievementCompleted(achievement);
}
