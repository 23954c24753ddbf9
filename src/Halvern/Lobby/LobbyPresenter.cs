/*
 * Builds the lobby's page presenters from the managers, fills the bars and pages in Setup, then
 * presents them, subscribes to manager changes and picks the opening page in OnViewOpened. Player
 * and card changes set a dirty flag and call Refresh, which stops offering popups once
 * isSubPresenting is set; the closing callback clears that flag and runs Refresh again.
 * prefsManager.PlayerData is the snapshot of what the top bar last showed, and live player data is
 * compared with it to decide when the level changes. StopListening ends the subscriptions on
 * closing or disposal.
 */
using System.Numerics;
using Engine.Scenes;
using Halvern.Account;
using Halvern.Economy;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.UI.View;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>
/// The hub of the lobby: it builds the five page presenters, keeps the bars in step with the player, shows the
/// interrupting popups one at a time in a fixed order (the refresh chain), and switches the lobby into and out of the
/// match request.
/// </summary>
public sealed partial class LobbyPresenter : Presenter<LobbyWindow>
{
    public const string BG_SCENE_NAME = "arena01_lobby";

    /// <summary>
    /// Static, so the answer outlives a lobby that is disposed and built anew.
    /// </summary>
    private static bool hasPresentedUnsecured;

    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly IMailManager mailManager;
    private readonly IQuestManager questManager;
    private readonly IRewardManager rewardManager;
    private readonly IShopManager shopManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly ShopPresenter? shopPresenter;
    private readonly ShopFtuePresenter? shopFtuePresenter;
    private readonly QuestProgressPresenter questProgressPresenter;
    private readonly BattleDeckPresenter deckPresenter;
    private readonly BattlePresenter battlePresenter;
    private readonly CommunityPresenter communityPresenter;
    private readonly LeaderboardPresenter leaderboardPresenter;
    private readonly OptionsPresenter optionsPresenter;
    private readonly HorizontalScrollSnap.IPage[] pages = new HorizontalScrollSnap.IPage[5];
    /// <summary>
    /// These delegates are made once in the constructor, so that OnViewOpened and StopListening
    /// hand the managers the same instances.
    /// </summary>
    private readonly Action<string, string> onCardChanged;
    private readonly Action<string> onShopOfferChanged;
    private readonly Action<string> onSpecialOfferChanged;
    private readonly Action onPlayerChanged;
    private readonly Action<IView?> onViewChange;
    private readonly Action onMailsChanged;
    private readonly Action onRewardChanged;
    private BottomBar? bottomBar;
    private TopBar? topBar;
    /// <summary>
    /// Kept by SetLevelData even without a top bar; it stops ShowLevelUp at the last level.
    /// </summary>
    private bool isMaxLevel;
    private readonly LobbyPopups popups;
    private readonly LobbyAnalytics analytics = new();
    private readonly Action resumeChain;
    private bool isRequestingMatch;
    /// <summary>
    /// Stays set while the bar is hidden or the player data is missing, so an update comes late
    /// instead of being lost.
    /// </summary>
    private bool dirtyTopBar;
    private bool notificationDirty;
    /// <summary>
    /// Set while a popup or the battle page's refresh holds the chain. Whoever sets it must see
    /// that a callback clears it, or Refresh returns early from then on.
    /// </summary>
    private bool isSubPresenting;
    /// <summary>
    /// The sorting order to give back to the top bar while it is raised, and -1 while it stands in
    /// its usual place.
    /// </summary>
    private int topbarOrder = -1;
    /// <summary>
    /// Null until a page has been selected; RefreshBattlePresenter runs only while this is
    /// BattleView.
    /// </summary>
    private Type? activePageType;
    private bool listening;
    private readonly LobbyFtuePresenter? ftuePresenter;
    private readonly GameSettings settings;

    public LobbyPresenter(
        IViewManager viewManager,
        IPlayerManager playerManager,
        IMailManager mailManager,
        ICardManager cardManager,
        IQuestManager questManager,
        IShopManager shopManager,
        IRewardManager rewardManager,
        ILeaderboardManager leaderboardManager,
        SoundManager? soundManager,
        MusicManager? musicManager,
        PlayerPrefsManager prefsManager,
        GameSettings settings)
        : base(viewManager)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.mailManager = mailManager ?? throw new ArgumentNullException(nameof(mailManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.questManager = questManager ?? throw new ArgumentNullException(nameof(questManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        // Checked without being stored, because it is just passed on to the leaderboard presenter.
        // The sound and music managers may be null.
        ArgumentNullException.ThrowIfNull(leaderboardManager);
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        popups = new LobbyPopups(new Halvern.Windows.PlayerProfileOpener(viewManager, playerManager, cardManager));
        onCardChanged = MarkNotificationDirty;
        onShopOfferChanged = OnShopOfferChanged;
        onSpecialOfferChanged = OnSpecialOfferChanged;
        onPlayerChanged = MarkTopBarDirty;
        onViewChange = OnViewChange;
        onMailsChanged = OnMailsChanged;
        onRewardChanged = UpdateFreeChest;
        resumeChain = ResumeChain;

        if (playerManager.GetPlayerData() is not null && FTUEManager.IsFtueCompleted() && string.IsNullOrEmpty(playerManager.GetPlayerName()))
        {
            // The prompt is made here and shown later: CheckPlayerName presents what this slot
            // holds, so an empty slot means no prompt from this lobby.
            popups.Name.GetOrCreate(() => new Halvern.Windows.PlayerNamePresenter(viewManager, playerManager));
        }
        deckPresenter = new BattleDeckPresenter(viewManager, cardManager, playerManager, shopManager, prefsManager, OnMoreCurrency);
        battlePresenter = new BattlePresenter(viewManager, rewardManager, playerManager, cardManager, questManager, soundManager, musicManager, prefsManager, OnMoreCurrency, RefreshTopBar);
        communityPresenter = new CommunityPresenter(viewManager, cardManager, playerManager, prefsManager);
        leaderboardPresenter = new LeaderboardPresenter(viewManager, cardManager, leaderboardManager, playerManager);
        optionsPresenter = new OptionsPresenter(viewManager, musicManager, soundManager, prefsManager);
        // Until the tutorial battles are won page 0 is the shop's placeholder; the lobby is built anew after the last one.
        if (FTUEManager.IsFtueCompleted())
        {
            shopPresenter = new ShopPresenter(viewManager, shopManager, cardManager, playerManager, rewardManager, prefsManager);
            AddDependantOperation(shopPresenter);
        }
        else
        {
            shopFtuePresenter = new ShopFtuePresenter(viewManager);
            AddDependantOperation(shopFtuePresenter);
        }
        // Not added as a dependant operation, so OnViewOpened presents it and OnDisposing disposes
        // it by hand.
        questProgressPresenter = new QuestProgressPresenter(viewManager, questManager, prefsManager);
        AddDependantOperation(deckPresenter);
        AddDependantOperation(battlePresenter);
        AddDependantOperation(communityPresenter);
        AddDependantOperation(leaderboardPresenter);
        // The tutorial lasts until its last task: a player who equipped the second hero before the tutorial matches
        // were won still has the matches' tasks and the tutorial's end ahead, which alone give the battle button back.
        if (settings.LobbyTutorial && (!FTUEManager.IsAchievementCompleted("FtueEquipHero") || !FTUEManager.IsAchievementCompleted("FtueComplete")))
        {
            ftuePresenter = new LobbyFtuePresenter(viewManager, playerManager, cardManager, rewardManager, shopManager, prefsManager, FTUEManager.GetFTUEMatchProgress());
            AddDependantOperation(ftuePresenter);
        }
    }

    /// <summary>The lobby tutorial, while the player has not finished it.</summary>
    public LobbyFtuePresenter? FtuePresenter => ftuePresenter;

    /// <summary>Match-request mode: the bars hide, the pages stop scrolling and the background darkens.</summary>
    public bool RequestMatch
    {
        get => isRequestingMatch;
        set
        {
            // Without a view there are no bars or pages to switch, but the battle presenter and
            // the flag still follow the value.
            if (view is not null)
            {
                if (value)
                {
                    topBar?.Hide();
                    bottomBar?.Hide();
                    view.SetScrollingEnable(false);
                    view.DarkenBackground();
                }
                else
                {
                    topBar?.Show();
                    bottomBar?.Show();
                    view.SetScrollingEnable(true);
                    view.BrightenBackground();
                }
            }
            battlePresenter.SetRequestMatch(value);
            // Set last, so code that runs inside SetRequestMatch still reads the old mode from
            // this property.
            isRequestingMatch = value;
        }
    }

    /// <summary>The battle page's presenter (tests).</summary>
    public BattlePresenter Battle => battlePresenter;

    /// <summary>The deck page's presenter (tests).</summary>
    public BattleDeckPresenter Deck => deckPresenter;

    /// <summary>The quest progress toasts' presenter (tests).</summary>
    public QuestProgressPresenter QuestProgress => questProgressPresenter;

    /// <summary>The shop page's presenter (tests); the tutorial's lobby has the placeholder page instead.</summary>
    public ShopPresenter Shop => shopPresenter ?? throw new InvalidOperationException("the lobby shows the shop's placeholder page until the tutorial battles are won");

    /// <summary>The shop's placeholder page during the first-battle tutorial, else null (tests).</summary>
    public ShopFtuePresenter? ShopFtue => shopFtuePresenter;

    /// <summary>Page 0: the shop page, or its placeholder during the tutorial.</summary>
    private BasePage? ShopPage => shopPresenter is not null ? shopPresenter.View : shopFtuePresenter?.View;

    /// <summary>Whether a popup of the chain is showing.</summary>
    public bool IsSubPresenting => isSubPresenting;

    /// <summary>Whether the secure-account prompt was shown in this process (tests reset it).</summary>
    internal static bool HasPresentedUnsecured
    {
        get => hasPresentedUnsecured;
        set => hasPresentedUnsecured = value;
    }

    /// <summary>
    /// Starts a series with the given mails in place of the manager's list. Null counts as empty,
    /// and an empty list ends at once: the index steps to 0, which is not below the count of 0, so
    /// the flag is cleared and Refresh runs.
    /// </summary>
    public void ShowMails(List<object?> list)
    {
        mails = list ?? [];
        isSubPresenting = true;
        mailIndex = -1;
        PresentNextMail();
    }

    protected override void Setup()
    {
        SetupBackground();
        SetupPages();
        bottomBar = view!.GetComponentInChildren<BottomBar>(true);
        topBar = view.GetComponentInChildren<TopBar>(true);
        if (topBar is not null)
        {
            topBar.onShowProfile = ShowPlayerProfil;
            topBar.onMoreGems = () =>
            {
                analytics.MoreGems();
                MoreGems();
            };
            topBar.onMoreGold = () =>
            {
                analytics.MoreGold();
                MoreGold();
            };
            topBar.onShowExp = ShowExp;
            topBar.onOptions = Options;
            topBar.onExpFull = ShowLevelUp;
            // The values the bar reports go straight into the stored snapshot, so the next set-up
            // starts from what the player last saw here.
            topBar.onGoldChange = v => Snapshot().gold = v;
            topBar.onGemsChange = v => Snapshot().gems = v;
            topBar.onXpChange = v => Snapshot().xp = v;
        }
        view.onPageSelected += OnPageSelected;
        view.onQuit += OnQuit;
        if (prefsManager.PlayerData is { } stored)
        {
            // The bar starts with the stored values until live data arrives. SetPlayerData
            // compares the data with the snapshot, which here is the same object, so its level
            // branch does not run and SetLevelData has to be called separately.
            SetPlayerData(stored);
            SetLevelData(stored);
        }
        UpdateFreeChest();
        // A guid found here waits in newOfferGuid until the chain reaches CheckNewSpecialOffer.
        UpdateSpecialOffers();
        if (!FTUEManager.IsAchievementCompleted("FtueComplete"))
        {
            view.EnableBattleButton(false);
        }
    }

    protected override void OnViewOpened()
    {
        shopPresenter?.Present();
        shopFtuePresenter?.Present();
        questProgressPresenter.Present();
        deckPresenter.Present();
        battlePresenter.Present();
        communityPresenter.Present();
        leaderboardPresenter.Present();
        // Both flags are raised so that the first Refresh fills the bar and the badges without
        // waiting for a change to be reported.
        dirtyTopBar = true;
        notificationDirty = true;
        cardManager.ListenCardChanges(onCardChanged);
        shopManager.ListenOfferChanges(onShopOfferChanged);
        shopManager.ListenSpecialOfferChanges(onSpecialOfferChanged);
        playerManager.ListenPlayerChanges(onPlayerChanged);
        viewManager.ListenViewChanges(onViewChange);
        mailManager.ListenMailsChanges(onMailsChanged);
        rewardManager.ListenRewardChanges(onRewardChanged);
        listening = true;
        Zendesk.GetUpdatedTickets();
        // The wait begun at set-up ended at once (the lobby was not presenting yet); it starts again now.
        UpdateFreeChest();

        // Page 2 is the battle page, the usual start; -1 means that SetPage is skipped.
        var page = 2;
        if (prefsManager.IsTraining)
        {
            // The training's marks are read and cleared together, so the next opening starts on
            // the battle page again. Hero 7 with TryOverLeagueInfo set restores the league info
            // and leaves the page alone; hero 7 without it opens page 1 on that hero; hero 0 opens
            // page 1 alone.
            var hero = prefsManager.TryHero;
            prefsManager.TryHero = 0;
            prefsManager.IsTraining = false;
            if (hero != 0 && prefsManager.TryOverLeagueInfo)
            {
                RestoreLeagueHeroInfo(hero);
                page = -1;
            }
            else
            {
                page = 1;
                if (hero != 0)
                {
                    RestoreHeroInfo(hero);
                }
            }
            prefsManager.Save();
        }
        if (page >= 0)
        {
            view!.SetPage(page);
        }
        if (ftuePresenter is not null)
        {
            ftuePresenter.SetLobbyWindow(view!);
            ftuePresenter.Present();
        }
        // Runs after the tutorial is presented, because it also decides whether the tutorial may
        // step.
        Refresh();
        // Later changes are written with the session's saves (pause, quit, logout), not on the frame they arrive.
        prefsManager.Save();
    }

    protected override void OnViewClosed() => StopListening();

    protected override void OnDisposing()
    {
        // OnViewClosed may have done this already; the listening flag turns a second call into
        // nothing.
        StopListening();
        tokenSource?.Cancel();
        base.OnDisposing();
        questProgressPresenter.Dispose();
        if (topBar is not null)
        {
            // These handlers write into the stored snapshot, so they are cut to keep a late change
            // in the bar from altering it.
            topBar.onGoldChange = null;
            topBar.onGemsChange = null;
            topBar.onXpChange = null;
            topBar.onShowProfile = null;
        }
        if (ShopPage is { } shop)
        {
            shop.onPageFullScreen -= OnViewShop;
            shop.onPageMoveOut -= OnQuitShop;
        }
        ftuePresenter?.Dispose();
        optionsPresenter.Dispose();
        popups.Dispose();
        if (view is not null)
        {
            view.onPageSelected -= OnPageSelected;
            view.onQuit -= OnQuit;
        }
    }

    private void OnMailsChanged() => Refresh();

    private void SetupPages()
    {
        // The order is fixed by the numbers used elsewhere: ToShop opens page 0, and OnViewOpened
        // opens 1 for the deck and 2 for the battle.
        pages[0] = ShopPage!;
        pages[1] = deckPresenter.View!;
        // The battle page shows first: the deck's tiles are made when the player reaches that page.
        deckPresenter.View!.TilesWaitForShow = true;
        pages[2] = battlePresenter.View!;
        pages[3] = communityPresenter.View!;
        pages[4] = leaderboardPresenter.View!;
        if (ShopPage is { } shop)
        {
            shop.onPageFullScreen += OnViewShop;
            shop.onPageMoveOut += OnQuitShop;
        }
        // The window gets all five pages or none, so a page whose view is missing cannot leave a
        // gap in the array.
        view!.Pages = pages.Any(p => p is null) ? null : pages;
    }

    /// <summary>
    /// Creates the snapshot on first use and leaves it in prefsManager, so the bar's handlers and
    /// the level checks work on one shared object.
    /// </summary>
    private MetaPlayerData Snapshot() => prefsManager.PlayerData ??= new MetaPlayerData();

    private void StopListening()
    {
        if (!listening)
        {
            return;
        }
        listening = false;
        shopManager.StopListeningOffer(onShopOfferChanged);
        shopManager.StopListeningSpecialOffers(onSpecialOfferChanged);
        mailManager.StopListeningMails(onMailsChanged);
        playerManager.StopListeningPlayer(onPlayerChanged);
        viewManager.StopListeningViewChanges(onViewChange);
        cardManager.StopListeningCard(onCardChanged);
        rewardManager.StopListeningReward(onRewardChanged);
    }

    private void SetupBackground()
    {
        // Without the background scene the window's camera is left as it was; otherwise the first
        // root that holds a LobbyCamera supplies it.
        if (SceneManager.GetSceneByName(BG_SCENE_NAME) is not { } scene)
        {
            return;
        }
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponentInChildren<LobbyCamera>(true) is { } camera)
            {
                view!.LobbyCamera = camera;
                return;
            }
        }
    }

    /// <summary>The chain of interrupting popups, in a fixed order; each popup runs it again when it closes.</summary>
    private void Refresh()
    {
        // The popup now showing runs the chain again when it closes, so a change reported
        // meanwhile has only to leave its dirty flag behind.
        if (isSubPresenting)
        {
            return;
        }
        // With another view on top the popups wait; OnViewChange calls Refresh again when the
        // views change.
        if (IsPresenting && viewManager.ActiveView is LobbyWindow)
        {
            UpdateNotifications();
            // Each check may set isSubPresenting, which is why it is tested again before the next
            // step: the name comes before the mails, and the mails before the account prompt.
            CheckPlayerName();
            if (!isSubPresenting)
            {
                CheckMails();
            }
            if (!isSubPresenting)
            {
                CheckTopBar();
                CheckAccountSecured();
            }
            if (!isSubPresenting)
            {
                RefreshBattlePresenter();
            }
            else
            {
                // Keeps the battle page from refreshing under the popup that was just opened.
                battlePresenter.isAllowToRefresh = false;
            }
            if (!isSubPresenting)
            {
                CheckNewSpecialOffer();
            }
        }
        if (ftuePresenter is not null)
        {
            // The tutorial steps only while none of the lobby's own popups is showing.
            ftuePresenter.isAllowToUpdate = !isSubPresenting;
        }
    }

    private void CheckPlayerName()
    {
        // A prompt closed without a name is shown again by the resumed chain, for as long as the
        // slot holds it and the name is empty.
        if (popups.Name.Current is not { } prompt || !string.IsNullOrEmpty(playerManager.GetPlayerName()))
        {
            return;
        }
        PresentInChain(prompt);
    }

    /// <summary>Shows a popup of the chain, which goes on when it closes.</summary>
    private void PresentInChain(IPresenter popup)
    {
        isSubPresenting = true;
        popup.Present(resumeChain);
    }

    private void ResumeChain()
    {
        // A popup may close because the lobby itself is going away, and then the chain must not
        // open the next one.
        if (IsPresenting)
        {
            isSubPresenting = false;
            Refresh();
        }
    }

    private void CheckMails()
    {
        var list = mailManager.GetMails();
        if (list.Count == 0)
        {
            return;
        }
        // A fresh series: PresentNextMail raises the index from -1 to 0 and shows the first mail.
        mails = list;
        isSubPresenting = true;
        mailIndex = -1;
        PresentNextMail();
    }

    private void CheckTopBar()
    {
        // A hidden bar, as in a match request, keeps its dirty flag and is filled by a later
        // Refresh.
        if (!dirtyTopBar || topBar is not { visible: true })
        {
            return;
        }
        if (playerManager.GetPlayerData() is { } data)
        {
            SetPlayerData(data);
            dirtyTopBar = false;
        }
    }

    private void CheckAccountSecured()
    {
        if (!FTUEManager.IsFtueCompleted() || hasPresentedUnsecured || !settings.IsAccountUnsecured())
        {
            return;
        }
        // Set before the prompt opens, so that the chain resumed by its closing passes this step.
        hasPresentedUnsecured = true;
        PresentInChain(popups.SecureAccount.GetOrCreate(() => new SecureAccountPresenter(viewManager)));
    }

    private void RefreshBattlePresenter()
    {
        if (activePageType != typeof(BattleView))
        {
            return;
        }
        // Holds the chain until the battle presenter calls back. The callback has to come in every
        // case, even at once, because nothing else here clears the flag.
        isSubPresenting = true;
        var waiting = false;
        var answered = false;
        waiting = battlePresenter.ForceRefresh(() =>
        {
            isSubPresenting = false;
            // If the callback runs inside ForceRefresh, answered is still false and the Refresh
            // already under way simply goes on to the special offer. If it comes later, that run
            // has ended, so a new one is started, provided ForceRefresh reported that it was
            // waiting.
            if (answered && waiting && IsPresenting)
            {
                Refresh();
            }
        });
        answered = true;
    }

    private void SetPlayerData(MetaPlayerData data)
    {
        if (topBar is null)
        {
            return;
        }
        topBar.Xp = (int)data.xp;
        topBar.Gems = (int)data.gems;
        topBar.Gold = (int)data.gold;
        topBar.PlayerName = data.name;
        var snapshot = Snapshot();
        // The check follows the bar's setters, since the bar's xp handler writes into the
        // snapshot. With equal xp and level 6 against a stored 5, the level is corrected silently;
        // with differing xp it is left to the bar's onExpFull and ShowLevelUp.
        if (data.xp == snapshot.xp && data.level != snapshot.level)
        {
            SetLevelData(data);
            UpdateLevelData(data);
        }
    }

    private void SetLevelData(MetaPlayerData data)
    {
        // Set before the bar is tested, so ShowLevelUp can rely on it without a bar.
        isMaxLevel = data.level >= StaticData.StaticData.GetMaxPlayerLevel();
        if (topBar is null)
        {
            return;
        }
        // Levels count from 0 in the data and from 1 on screen, so level 4 is shown as 5.
        topBar.Level = (int)data.level + 1;
        topBar.XpMin = (int)data.prevLevelXp;
        // A threshold of 0 means there is none; the largest int then keeps the bar from counting
        // as full.
        topBar.XpMax = data.nextLevelXp == 0 ? int.MaxValue : (int)data.nextLevelXp;
    }

    /// <summary>
    /// Copies just the level and its two thresholds; xp, gold and gems reach the snapshot through
    /// the bar's handlers.
    /// </summary>
    private void UpdateLevelData(MetaPlayerData data)
    {
        var snapshot = Snapshot();
        snapshot.level = data.level;
        snapshot.nextLevelXp = data.nextLevelXp;
        snapshot.prevLevelXp = data.prevLevelXp;
    }

    /// <summary>
    /// Goes through Refresh, so the new values wait until the name prompt and the mails are done.
    /// </summary>
    private void MarkTopBarDirty()
    {
        dirtyTopBar = true;
        Refresh();
    }

    /// <summary>
    /// Handed to the battle presenter as a callback. It updates the bar directly, because Refresh
    /// would return early while the battle page's own refresh holds the chain.
    /// </summary>
    private void RefreshTopBar()
    {
        dirtyTopBar = true;
        CheckTopBar();
    }

    private void ShowLevelUp()
    {
        // The bar may report itself full again while the popup is still open, so a second popup is
        // held back.
        if (isMaxLevel || popups.LevelUp.Current is { IsPresenting: true } || playerManager.GetPlayerData() is not { } data)
        {
            return;
        }
        // Logged before UpdateLevelData below overwrites the snapshot, so it is the level the
        // player is leaving.
        analytics.LevelUp(Snapshot().level);
        popups.LevelUp.Show(new LevelUpPresenter(viewManager, data), () =>
        {
            if (IsPresenting)
            {
                // The bar keeps the old level and range while the popup is open and takes the new
                // ones here, from data read anew.
                UpdateLevel();
            }
        });
        UpdateLevelData(data);
    }

    private void UpdateLevel()
    {
        if (playerManager.GetPlayerData() is { } now)
        {
            SetLevelData(now);
        }
    }

    /// <summary>The text of the experience tooltip: "Max" at the last level, else the progress in this level.</summary>
    public static string ExpText(MetaPlayerData data) =>
        data.nextLevelXp <= data.prevLevelXp
            ? "Max"
            : string.Format(Engine.Text.DisplayNumbers.Format, "{0:N0}/{1:N0}", data.xp - data.prevLevelXp, data.nextLevelXp - data.prevLevelXp);

    private void ShowExp(Vector2 point)
    {
        if (!IsPresenting || playerManager.GetPlayerData() is not { } data)
        {
            return;
        }
        // With 1250 xp in a level that runs from 1000 to 1500, ExpText gives "250/500".
        popups.Tooltip.Show(new TooltipPresenter(viewManager, new TooltipData(ExpText(data), "gui", point, new Vector2(0f, -50f), Halvern.Windows.PopupTooltip.Orienation.auto)));
    }

    /// <summary>The experience tooltip shown last (tests).</summary>
    public TooltipPresenter? ExpTooltip => popups.Tooltip.Current;

    /// <summary>The profile opened last (tests).</summary>
    public Halvern.Windows.PlayerProfilePresenter? PlayerProfile => popups.Profile.Current;

    private void OnPageSelected(HorizontalScrollSnap.IPage page)
    {
        // Remembered for RefreshBattlePresenter, which has no page passed to it.
        activePageType = page.GetType();
        view?.SetBackgroundRendering(page is BattleView);
        // Every page keeps the player's level, purse and options in view; only a match request hides them.
        if (topBar is not null && !isRequestingMatch)
        {
            // Handing Refresh over as the callback lets a bar that was dirty while hidden be
            // filled once it is shown.
            topBar.Show(Refresh);
        }
        if (viewManager.ActiveView is LobbyWindow)
        {
            analytics.PageShown(page);
        }
    }

    // The hero list covers the lobby; the top bar stays above it.
    private void SetTopBarOnTop(TopBar bar)
    {
        // The order is saved before it is changed. The scheme relies on it being 0 or more, since
        // a negative value reads as not raised: a bar at 10 with a top order of 40 moves to 43 and
        // later returns to 10.
        topbarOrder = bar.SortingOrder;
        bar.SortingOrder = viewManager.GetMaximalSortingOrder() + 3;
        Halvern.Windows.Audit.AuditException.Mark(bar, Halvern.Windows.Audit.AuditRule.ThroughPopup, "the hero list is a page of the lobby under its top bar, which stays above it");
    }

    // Back from a training started on the league ladder: the ladder, on the hero tried.
    private void RestoreLeagueHeroInfo(ulong hero)
    {
        // Cleared so that a later training started from a hero's card is not sent back to the
        // league info.
        prefsManager.TryOverLeagueInfo = false;
        battlePresenter.RestoreLeagueInfo(hero);
    }

    // Back from a training started on a hero's card: the deck page, on that hero.
    private void RestoreHeroInfo(ulong hero) => deckPresenter.ShowHero(hero);

    private void OnViewChange(IView? top)
    {
        // Comes first because a view change is what lets a chain that was waiting behind another
        // view go on.
        Refresh();
        if (topBar is null || viewManager is null)
        {
            return;
        }
        // The popup is recognised by its type's name, so renaming that class means changing this
        // text too. The test of topbarOrder keeps a second notice from saving the raised order as
        // the usual one.
        if (top is not null && top.GetType().Name == "PopupHeroSelection" && topbarOrder < 0)
        {
            SetTopBarOnTop(topBar);
        }
        else if (top is LobbyWindow && topbarOrder >= 0)
        {
            // Only the lobby coming back on top lowers the bar; other views opened over the hero
            // list leave it raised.
            topBar.SortingOrder = topbarOrder;
            topbarOrder = -1;
            Halvern.Windows.Audit.AuditException.Unmark(topBar, Halvern.Windows.Audit.AuditRule.ThroughPopup);
        }
    }

    private void OnQuit()
    {
        if (!IsPresenting)
        {
            return;
        }
        // During a match request, quitting withdraws the request and the lobby stays; the result
        // of the call is not awaited.
        if (isRequestingMatch)
        {
            _ = MatchManager.RequestQuitMatch();
            return;
        }
        settings.SendToBackground();
    }

    private void OnMoreCurrency(UIConfiguration.Currency currency)
    {
        // Any currency other than gold leads to the gems section.
        if (currency == UIConfiguration.Currency.Gold)
        {
            MoreGold();
        }
        else
        {
            MoreGems();
        }
    }

    private void MoreGold() => ToShop(true);

    private void MoreGems() => ToShop(false);

    private void ToShop(bool gold)
    {
        // Whatever view lies over the lobby is closed first, so that the shop page is not opened
        // beneath it.
        if (viewManager.ActiveView is { } active && active is not LobbyWindow)
        {
            active.Close();
        }
        view?.SetPage(0);
        // The tutorial's placeholder is still opened as page 0, but shopPresenter is null then and
        // there is nothing to scroll.
        if (shopPresenter?.View is { } shop)
        {
            if (gold)
            {
                shop.ScrollToGold();
            }
            else
            {
                shop.ScrollToGems();
            }
        }
    }

    private void ShowPlayerProfil()
    {
        // Profiles are opened by name, so a player without one gets none.
        if (!IsPresenting || playerManager.GetPlayerName() is not { Length: > 0 } name)
        {
            return;
        }
        popups.Profile.Open(name);
    }

    private void Options()
    {
        if (IsPresenting)
        {
            optionsPresenter.Present();
        }
    }

    /// <summary>The options popup's presenter (tests).</summary>
    public OptionsPresenter Settings => optionsPresenter;
}
