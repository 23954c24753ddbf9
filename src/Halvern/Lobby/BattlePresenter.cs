/*
 * Connects the battle page's view to the reward, quest, card and player managers and to the data
 * kept in PlayerPrefsManager, which stands for what the page has already shown. Setup fills the
 * view from that kept data and hooks its events; OnViewOpened then listens to the managers, and
 * reward, quest or player changes mark the page dirty and call Refresh. Refresh shows the
 * first-season popup or calls RunSteps, which compares fresh data with the kept copy and stops at
 * a step that raises _isSubPresenting. View events and popup callbacks clear isSubPresenting,
 * which restarts the chain from its first step, until nothing waits and dirty turns false.
 */
using Engine.Core;
using Halvern.Account;
using Halvern.Content;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Loading;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services;
using Services.Backend;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>
/// Drives the battle page: the play and cancel buttons, the chest row, the medal bar with promotions and demotions,
/// the season and the quests badge; its refresh chain waits on each popup or animation before the next check.
/// </summary>
public sealed partial class BattlePresenter : Presenter<BattleView>
{
    /// <summary>
    /// Static, so the answer outlives this page: a lobby built later in the same process does not
    /// ask again.
    /// </summary>
    private static bool hasAskSlotFull;

    private readonly IRewardManager rewardManager;
    private readonly IPlayerManager playerManager;
    private readonly IQuestManager questManager;
    private readonly ICardManager cardManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly QueryPresenter queryPresenter;
    private readonly WebViewPresenter newsPresenter;
    private readonly Action<UIConfiguration.Currency> onMoreCurrency;
    private readonly Action refreshTopbar;
    /// <summary>
    /// This and the next two delegates are kept in fields so that StopListening hands the managers
    /// the same instances that OnViewOpened registered.
    /// </summary>
    private readonly Action markDirty;
    private readonly Action onDeckChanged;
    private readonly Action<IView?> onViewChanged;
    /// <summary>
    /// Callback of the last ForceRefresh, held until the chain is over and then run once.
    /// </summary>
    private Action? onRefreshed;
    /// <summary>
    /// Steps inside the chain raise this field directly; only the property's setter restarts the
    /// chain, so a wait is normally ended through the property.
    /// </summary>
    private bool _isSubPresenting;
    /// <summary>
    /// Set from the start of a promotion or demotion until OnLeaguePresented, so that further full
    /// or empty reports from the medal bar are ignored meanwhile.
    /// </summary>
    private bool isPromoting;
    private IPresenter? chestPresenter;
    private PromotionPresenter? promotionPresenter;
    private SeasonPromotionPresenter? seasonPromotionPresenter;
    private SeasonInfoPresenter? seasonInfoPresenter;
    private QuestsPresenter? questPresenter;
    private LeagueInfoPresenter? leaguePresenter;
    private RatingPresenter? ratingPresenter;
    private int maxStars = 10;
    /// <summary>
    /// Collection slot of the hero shown; the start value differs from an ordinary slot, so the
    /// first deck read loads a picture.
    /// </summary>
    private uint lastSlotIndex = uint.MaxValue;
    private bool shouldShowSeasonInfo;
    /// <summary>
    /// League handed to the first-season popup, recorded by SetViewLeagueData when it raises
    /// shouldShowSeasonInfo.
    /// </summary>
    private ulong introLeague;
    /// <summary>
    /// int.MinValue means no medal animation is awaited; medal counts start at zero, so the two
    /// cannot be confused.
    /// </summary>
    private int targetMedals = int.MinValue;
    private bool listening;
    private AssetMap? leagueMap;
    private ILoadingOperation<GameObject?>? heroImageOperation;

    public BattlePresenter(
        IViewManager viewManager,
        IRewardManager rewardManager,
        IPlayerManager playerManager,
        ICardManager cardManager,
        IQuestManager questManager,
        SoundManager? soundManager,
        MusicManager? musicManager,
        PlayerPrefsManager prefsManager,
        Action<UIConfiguration.Currency> onMoreCurrency,
        Action refreshTopbar)
        : base(viewManager)
    {
        _ = (soundManager, musicManager);
        this.rewardManager = rewardManager;
        this.playerManager = playerManager;
        this.cardManager = cardManager;
        this.questManager = questManager;
        this.prefsManager = prefsManager;
        this.onMoreCurrency = onMoreCurrency;
        this.refreshTopbar = refreshTopbar;
        queryPresenter = new QueryPresenter(viewManager, string.Empty);
        newsPresenter = new WebViewPresenter(viewManager, NEWS_URL);
        markDirty = MarkDirty;
        onLanguageChanged = () =>
        {
            if (view is not null)
            {
                view.LeagueName = LeagueName(shownLeague);
            }
        };
        onDeckChanged = OnDeckChanged;
        // A change of views only calls Refresh without marking the page dirty: it resumes a chain
        // that was held back because the lobby window was not the active view.
        onViewChanged = _ => Refresh();
        shouldStack = false;
        // Until the map arrives, leagueMap is null and LeaguePicture gives no picture.
        AddDependantOperation(ContentInstancier.GetAssetMap("leagues", map => leagueMap = map as AssetMap));
    }

    // The league named on the page, named again after a change of language.
    private ulong shownLeague;
    private readonly Action onLanguageChanged;

    /// <summary>The chain still has to run, or waits.</summary>
    public bool dirty { get; private set; }

    /// <summary>The lobby presenter allows the chain to run.</summary>
    public bool isAllowToRefresh { get; set; }

    /// <summary>A step of the chain waits for a popup or an animation; clearing it runs the chain again.</summary>
    public bool isSubPresenting
    {
        get => _isSubPresenting;
        set
        {
            // Setting the same value again does nothing, so clearing a wait that is already over
            // does not run the chain a second time.
            if (_isSubPresenting == value)
            {
                return;
            }
            _isSubPresenting = value;
            if (!value)
            {
                Refresh();
            }
        }
    }

    /// <summary>Whether the chests-full question was asked in this process (tests reset it).</summary>
    internal static bool HasAskSlotFull
    {
        get => hasAskSlotFull;
        set => hasAskSlotFull = value;
    }

    /// <summary>The medal count the running medal animation ends on, or the minimum when none (tests).</summary>
    public int TargetMedals => targetMedals;

    /// <summary>Runs the chain; true while it still waits (the callback comes later), false when it is over (the callback has run).</summary>
    public bool ForceRefresh(Action callback)
    {
        // A callback still waiting from an earlier call is replaced. It must be stored before
        // Refresh, which may finish the chain and run it within this call.
        onRefreshed = callback;
        isAllowToRefresh = true;
        Refresh();
        return dirty;
    }

    public void SetRequestMatch(bool value)
    {
        if (view is not null)
        {
            view.RequestMatch = value;
        }
    }

    /// <summary>Back from a training started on the league ladder: the ladder opens again, on the hero tried.</summary>
    public void RestoreLeagueInfo(ulong heroId)
    {
        // ShowLeagueInfo does nothing while the page is not presented, hence the null check on the
        // presenter below.
        ShowLeagueInfo();
        leaguePresenter?.RestoreCardInfo(heroId);
    }

    protected override void Setup()
    {
        // The kept data goes into the view before the handlers are attached below, so these first
        // values are not reported back as changes.
        InitializeLocalData();
        OnDeckChanged();
        // The badge is cleared before the fetch starts, since the answer sets it and must not be
        // overwritten.
        view!.HasNews = false;
        CheckNewsFeed();
        view.onPageFullScreen += Refresh;
        view.onBattle += StartPlayMatch;
        view.onCancel += CancelMatch;
        view.onFeedback += Feedback;
        view.onNews += News;
        view.onViewLeague += ShowLeagueInfo;
        view.onViewQuests += ShowQuests;
        view.onSlotSelected += OnSlotSelected;
        view.onSlotDisplayed += OnSlotDisplayed;
        view.onStarsChanged += OnStarsChanged;
        view.onFtueProgress += OnFtueProgress;
        view.onSeasonChest += OnSeasonChest;
        view.onMedalsEmpty = DecreaseLeague;
        view.onMedalsFull = PromoteLeague;
        view.onMedalsChanged = OnMedalsUpdated;
        view.onMedalsSettled = OnMedalsSettled;
    }

    protected override void OnViewOpened()
    {
        isPromoting = false;
        questManager.ListenQuestChange(markDirty);
        cardManager.ListenDeckChanges(onDeckChanged);
        rewardManager.ListenRewardChanges(markDirty);
        playerManager.ListenPlayerChanges(markDirty);
        viewManager.ListenViewChanges(onViewChanged);
        Localisation.OnLanguageChange += onLanguageChanged;
        listening = true;
        // Managers may have changed before the listeners were attached, so the chain is marked to
        // run once on opening.
        MarkDirty();
        if (RattingManager.ShouldPromtRating())
        {
            ShowRating();
        }
    }

    private void ShowRating()
    {
        // Unlike the other popups here, the previous one is disposed before the new one is
        // created.
        ratingPresenter?.Dispose();
        ratingPresenter = new RatingPresenter(viewManager, playerManager);
        ratingPresenter.Present();
    }

    /// <summary>
    /// OnDisposing calls StopListening too; the listening flag makes the second call do nothing.
    /// </summary>
    protected override void OnViewClosed() => StopListening();

    protected override void OnDisposing()
    {
        StopListening();
        if (view is not null)
        {
            view.onPageFullScreen -= Refresh;
            view.onBattle -= StartPlayMatch;
            view.onCancel -= CancelMatch;
            view.onFeedback -= Feedback;
            view.onNews -= News;
            view.onViewLeague -= ShowLeagueInfo;
            view.onViewQuests -= ShowQuests;
            view.onSlotSelected -= OnSlotSelected;
            view.onSlotDisplayed -= OnSlotDisplayed;
            view.onStarsChanged -= OnStarsChanged;
            view.onFtueProgress -= OnFtueProgress;
            view.onSeasonChest -= OnSeasonChest;
        }
        base.OnDisposing();
        queryPresenter.Dispose();
        newsPresenter.Dispose();
        // Besides disposing the fetch, this clears newsFeedOperation, so a late answer no longer
        // matches and is dropped.
        DisposeNews();
        heroImageOperation?.Dispose();
        heroImageOperation = null;
        chestPresenter?.Dispose();
        questPresenter?.Dispose();
        leaguePresenter?.Dispose();
        ratingPresenter?.Dispose();
        promotionPresenter?.Dispose();
        promotionPresenter = null;
        seasonPromotionPresenter?.Dispose();
        seasonPromotionPresenter = null;
        seasonInfoPresenter?.Dispose();
        seasonInfoPresenter = null;
    }

    private static void Analytics(string name, params AnalyticsParameter[] parameters) =>
        ServiceRegistry.Current.Analytics.LogEvent(name, parameters);

    /// <summary>
    /// A missing record is created and assigned to prefsManager at once, so callers can write to
    /// the result and the change is kept.
    /// </summary>
    private MetaPlayerData Stored() => prefsManager.PlayerData ??= new MetaPlayerData();

    private void StopListening()
    {
        if (!listening)
        {
            return;
        }
        listening = false;
        questManager.StopListeningQuestChange(markDirty);
        cardManager.StopListeningDeck(onDeckChanged);
        rewardManager.StopListeningReward(markDirty);
        playerManager.StopListeningPlayer(markDirty);
        viewManager.StopListeningViewChanges(onViewChanged);
        Localisation.OnLanguageChange -= onLanguageChanged;
    }

    private void InitializeLocalData()
    {
        var stored = Stored();
        // Passing the stored record to both setters makes its league equal to itself, so
        // SetPlayerData takes its first branch and starts no promotion.
        SetSeasonData(stored.maxmedals);
        view!.Rewards = prefsManager.RewardsData;
        SetPlayerData(stored);
        var p = FTUEManager.GetFTUEMatchProgress();
        // Kept progress is only ever lowered here. With 2 kept and a match progress of 0 it
        // becomes 0, and the tutorial shows again; with 0 kept and 1 reached it stays 0, and
        // UpdateFtueStep later moves the view on to 1.
        if (p < prefsManager.FtueProgress)
        {
            prefsManager.FtueProgress = p;
        }
        view.ShowFtue = prefsManager.FtueProgress < 2;
        view.FtueStep = prefsManager.FtueProgress;
    }

    private void MarkDirty()
    {
        dirty = true;
        Refresh();
    }

    /// <summary>The battle page's chain: first season, reward slots, quests, tutorial progress, league changes.</summary>
    private void Refresh()
    {
        // When a condition fails, dirty stays true, and a later call from a view change, a
        // full-screen page or ForceRefresh picks the work up.
        if (isAllowToRefresh && IsPresenting && viewManager.ActiveView is LobbyWindow && dirty)
        {
            if (!_isSubPresenting)
            {
                // The popup comes before the steps and leaves dirty set, so closing it leads back
                // here and on to RunSteps.
                if (shouldShowSeasonInfo)
                {
                    ShowSeasonInfo();
                }
                else
                {
                    RunSteps();
                }
            }
        }
        // Outside the conditions above, so a ForceRefresh on a page with nothing to do still gets
        // its callback.
        if (!dirty && onRefreshed is { } callback)
        {
            // Cleared before the call, so the callback can itself use ForceRefresh without being
            // run twice or losing the new callback.
            onRefreshed = null;
            callback();
        }
    }

    private void RunSteps()
    {
        UpdateRewardData();
        // Returning here leaves dirty true. When the wait ends the chain begins again at the
        // rewards, so each step must be harmless to repeat with unchanged data.
        if (_isSubPresenting)
        {
            return;
        }
        UpdateQuestData();
        if (_isSubPresenting)
        {
            return;
        }
        UpdateFtueStep();
        if (_isSubPresenting)
        {
            return;
        }
        UpdatePlayerData();
        // The last step may also have started a wait, for medals or a promotion; the page then
        // stays dirty and the chain runs once more afterwards.
        dirty = _isSubPresenting;
    }

    private void ShowSeasonInfo()
    {
        shouldShowSeasonInfo = false;
        // The field is written rather than the property, since this runs inside Refresh; only the
        // closing callback uses the property, to restart the chain.
        _isSubPresenting = true;
        seasonInfoPresenter?.Dispose();
        seasonInfoPresenter = new SeasonInfoPresenter(viewManager, introLeague, playerManager.GetSeasonEnd());
        seasonInfoPresenter.Present(() =>
        {
            if (!IsPresenting)
            {
                return;
            }
            // Recorded before the chain restarts: SetViewLeagueData checks this achievement and
            // would otherwise ask for the same popup again.
            FTUEManager.SetAchievementCompleted("FirstSeason", null);
            // SetViewLeagueData can have raised the flag again while the popup was open, as the
            // achievement was not yet recorded.
            shouldShowSeasonInfo = false;
            isSubPresenting = false;
        });
    }

    private void UpdateRewardData()
    {
        if (rewardManager.GetRewards() is not { } fresh)
        {
            return;
        }
        if (prefsManager.RewardsData is { } stored)
        {
            // Slots are matched by index, and the shorter array sets the limit.
            for (var i = 0; i < fresh.rewards.Length && i < stored.rewards.Length; i++)
            {
                if (!string.IsNullOrEmpty(fresh.rewards[i].assetId))
                {
                    // The displayed mark is carried over from the kept copy. A slot that was empty
                    // there and is filled now gets false, so a new chest counts as not yet shown,
                    // while one already shown stays shown.
                    fresh.rewards[i].displayed = !string.IsNullOrEmpty(stored.rewards[i].assetId) && stored.rewards[i].displayed;
                }
            }
        }
        var chests = 0;
        // Only slots 0 to 3 count towards the reported chest number; later slots, such as slot 5
        // with its star condition, are left out.
        for (var i = 0; i < Math.Min(4, fresh.rewards.Length); i++)
        {
            if (!string.IsNullOrEmpty(fresh.rewards[i].assetId))
            {
                chests++;
            }
        }
        ServiceRegistry.Current.Analytics.SetUserProperty("chest_count", chests.ToString(System.Globalization.CultureInfo.InvariantCulture));
        view!.Rewards = fresh;
        prefsManager.RewardsData = fresh;
    }

    private void UpdateQuestData()
    {
        var active = questManager.GetActiveQuests() ?? [];
        var seen = prefsManager.activeQuests ?? [];
        // A quest is new when its guid is not among those last seen: with A and B seen and B and C
        // active, the count is 1.
        view!.NewQuestCount = active.Count(q => seen.All(s => s.guid != q.guid));
        // A quest whose id has no GQuest record is passed over and cannot light the completed
        // mark.
        view.QuestCompleted = active.Any(q => StaticData.StaticData.GetEntityComponent<GQuest>(q.id) is { } record && q.progress >= record.actionCount);
    }

    private void UpdateFtueStep()
    {
        var p = FTUEManager.GetFTUEMatchProgress();
        if (p != view!.FtueStep)
        {
            // The chain waits only if the tutorial is visible, because the wait ends in
            // OnFtueProgress, which the view raises. The flag goes up before the step is set, so a
            // report made at once still finds it.
            _isSubPresenting = view.ShowFtue;
            view.FtueStep = p;
        }
    }

    private void OnFtueProgress(uint progress)
    {
        prefsManager.FtueProgress = progress;
        // The counterpart of the check in InitializeLocalData, which shows the tutorial only for
        // progress 0 and 1.
        if (progress > 1)
        {
            view!.ShowFtue = false;
        }
        if (_isSubPresenting)
        {
            isSubPresenting = false;
        }
    }

    private void UpdatePlayerData()
    {
        if (playerManager.GetPlayerData() is not { } data)
        {
            return;
        }
        // The kept medals follow the counter on the page, not the server. With 120 kept and 150
        // fresh, the target is 150 and the chain waits; OnMedalsUpdated stores the values passed
        // on the way, and at 150 it ends the wait. The next run finds both equal and goes on.
        if (data.medals == Stored().medals)
        {
            targetMedals = int.MinValue;
        }
        else
        {
            // While the tutorial is shown, the medals still change but the chain does not wait for
            // them.
            _isSubPresenting = !view!.ShowFtue;
            targetMedals = (int)data.medals;
        }
        SetPlayerData(data);
    }

    private void SetPlayerData(MetaPlayerData data)
    {
        var initial = StaticData.StaticData.GetEntityComponent<GInitialTransaction>(data.initId);
        // Without the transaction record the star chest needs 10 stars; OnSlotSelected compares
        // against this same number.
        maxStars = initial is null ? 10 : initial.starUnlockCount;
        view!.MaxStars = maxStars;
        view.Stars = (int)data.stars;
        view.Medals = (int)data.medals;
        var stored = Stored();
        if (data.leagueId == stored.leagueId)
        {
            SetViewLeagueData(stored.leagueId);
        }
        else if (StaticData.StaticData.IsTutorialLeague(data.leagueId))
        {
            SetViewLeagueData(data.leagueId);
            UpdateLeagueData(data);
        }
        else if (data.medals == stored.medals)
        {
            PromoteLeague();
        }
        else
        {
            // With both league and medals changed, the bar keeps the old league's bounds. The
            // counter runs to a bound, and the view's full or empty report then calls
            // PromoteLeague or DecreaseLeague.
            SetViewLeagueData(stored.leagueId);
        }
        SetSeasonData(data.maxmedals);
        stored.maxmedals = data.maxmedals;
    }

    private void SetViewLeagueData(ulong leagueId)
    {
        shownLeague = leagueId;
        // True while the league is a season league and the first-season popup has not been
        // completed; Refresh reads it on its next run.
        shouldShowSeasonInfo = StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(leagueId) is not null && !FTUEManager.IsAchievementCompleted("FirstSeason");
        if (shouldShowSeasonInfo)
        {
            introLeague = leagueId;
        }
        // The bar ends at the medals of the next league and begins at the minimum of this one.
        view!.MaxMedal = StaticData.StaticData.GetMedalForLeague(StaticData.StaticData.GetNextLeague(leagueId));
        view.MinMedal = StaticData.StaticData.GetMinMedalForLeague(leagueId);
        view.LeagueName = LeagueName(leagueId);
        view.LeagueIcon = LeaguePicture(StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId)?.sceneAssetId);
    }

    /// <summary>The picture of a league map entry, or none when the map or the entry is missing.</summary>
    private Engine.Rendering.Sprite? LeaguePicture(string? id) => id is null ? null : leagueMap?.GetItemConfig(id)?.picture;

    /// <summary>The shown name of a league: its localised name, or its asset name without the tables.</summary>
    public static string LeagueName(ulong leagueId)
    {
        var league = StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId);
        if (league is null)
        {
            return string.Empty;
        }
        var key = league.sceneAssetId + "_name";
        var text = Localisation.GetLocaleText("item", key, "text");
        // A lookup that returns the key itself counts as a missing text: for an asset "abc" the
        // key is "abc_name", and if that comes back the name shown is "abc".
        return text == key ? league.sceneAssetId : text;
    }

    private void SetSeasonData(uint maxMedals)
    {
        // The season is decided by maxmedals and not by the current medals, so dropping below the
        // season bound does not by itself remove the chest.
        var league = StaticData.StaticData.GetLeagueForMedals(maxMedals);
        var season = StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(league) is not null;
        view!.SeasonChestPresent = season;
        view.SeasonEnd = UIConfiguration.Epoch.AddMilliseconds(playerManager.GetSeasonEnd());
        if (!season)
        {
            // Outside a season the division picture is removed; within one, a missing picture
            // leaves the present one in place.
            view.CurrentDivision = null;
        }
        else if (LeaguePicture(StaticData.StaticData.GetEntityComponent<GMatchLeague>(league)?.sceneAssetId + "_division") is { } division)
        {
            view.CurrentDivision = division;
        }
    }

    private void UpdateLeagueData(MetaPlayerData data)
    {
        var stored = Stored();
        // Medals are deliberately not copied here, since the counter's reports keep them; copying
        // them would make UpdatePlayerData skip the animation.
        stored.leagueId = data.leagueId;
        stored.maxmedals = data.maxmedals;
    }

    private void OnMedalsUpdated(int value)
    {
        // The clamp comes before the cast, because a negative value would turn into a huge
        // unsigned one.
        Stored().medals = (uint)Math.Max(0, value);
        if (_isSubPresenting && value == targetMedals)
        {
            // The target is cleared before the property, whose setter runs the chain at once and
            // may set a new target that must survive.
            targetMedals = int.MinValue;
            isSubPresenting = false;
        }
    }

    /// <summary>
    /// The medal wait also ends when the counter has come to rest short of its target (held at a league bound), so the
    /// chain cannot hang on a value the counter never shows.
    /// </summary>
    private void OnMedalsSettled(int value)
    {
        // During a promotion the wait belongs to OnLeaguePresented, so a counter resting at the
        // league bound must not end it.
        if (!_isSubPresenting || targetMedals == int.MinValue || isPromoting)
        {
            return;
        }
        // The value actually shown is kept, not the target, so the next run compares the server's
        // count with what the player sees.
        Stored().medals = (uint)Math.Max(0, value);
        targetMedals = int.MinValue;
        isSubPresenting = false;
    }

    private void OnStarsChanged(int stars) => Stored().stars = (uint)Math.Max(0, stars);

    private void PromoteLeague()
    {
        // Reached from the view's full bar and from SetPlayerData; isPromoting lets only the first
        // of them open a popup.
        if (!IsPresenting || playerManager.GetPlayerData() is not { } data || StaticData.StaticData.IsTutorialLeague(data.leagueId) || isPromoting)
        {
            return;
        }
        isPromoting = true;
        _isSubPresenting = true;
        var leagueId = data.leagueId;
        Analytics("rank_up", AnalyticsParameter.Of("league_id", leagueId.ToString(System.Globalization.CultureInfo.InvariantCulture)), AnalyticsParameter.Of("medals", (long)StaticData.StaticData.GetMedalForLeague(leagueId)));
        if (StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(leagueId) is not null)
        {
            var next = new SeasonPromotionPresenter(viewManager, leagueId, playerManager.GetSeasonEnd());
            next.Present(() =>
            {
                if (IsPresenting)
                {
                    // Uses the league and data captured when the popup opened, so the page ends on
                    // the league that was announced.
                    OnLeaguePresented(leagueId, data);
                }
            });
            seasonPromotionPresenter?.Dispose();
            seasonPromotionPresenter = next;
        }
        else
        {
            var next = new PromotionPresenter(viewManager, data);
            next.Present(() =>
            {
                if (IsPresenting)
                {
                    OnLeaguePresented(leagueId, data);
                }
            });
            promotionPresenter?.Dispose();
            promotionPresenter = next;
        }
    }

    private void DecreaseLeague()
    {
        if (!IsPresenting || playerManager.GetPlayerData() is not { } data || StaticData.StaticData.IsTutorialLeague(data.leagueId) || isPromoting)
        {
            return;
        }
        isPromoting = true;
        _isSubPresenting = true;
        Analytics("rank_down", AnalyticsParameter.Of("league_id", data.leagueId.ToString(System.Globalization.CultureInfo.InvariantCulture)), AnalyticsParameter.Of("medals", (long)StaticData.StaticData.GetMedalForLeague(data.leagueId)));
        // A demotion has no popup, so both flags are raised and dropped within this call, and the
        // chain restarts from here.
        OnLeaguePresented(data.leagueId, data);
    }

    private void OnLeaguePresented(ulong leagueId, MetaPlayerData data)
    {
        // The new league is stored before the wait is cleared. The restarted chain then finds
        // fresh and kept league equal; in the other order it could start the same promotion again.
        UpdateLeagueData(data);
        SetViewLeagueData(leagueId);
        isPromoting = false;
        if (_isSubPresenting)
        {
            isSubPresenting = false;
        }
    }

    private void StartPlayMatch()
    {
        if (!IsPresenting || cardManager.GetDeckData() is null)
        {
            return;
        }
        // The question comes up only with full slots and once per process; otherwise the match
        // starts straight away.
        if (hasAskSlotFull || !rewardManager.AreSlotFull())
        {
            _ = LobbyManager.PlayMatch();
            return;
        }
        // Set when the question is asked, whatever the answer: after a no, the next press on play
        // starts a match.
        hasAskSlotFull = true;
        queryPresenter.SetMessage(Localisation.GetLocaleText("gui", "lobby_chest_full_play", "text"));
        queryPresenter.Present(() =>
        {
            if (IsPresenting && queryPresenter.Result)
            {
                _ = LobbyManager.PlayMatch();
            }
        });
    }

    private void CancelMatch() => _ = MatchManager.RequestQuitMatch();

    private void OnSlotSelected(int slot)
    {
        var reward = rewardManager.GetReward(slot);
        // A static id of 0 marks an empty slot, which opens nothing.
        if (reward.staticId == 0)
        {
            return;
        }
        // creationDate counts milliseconds from the epoch and consumeCooldown counts seconds:
        // 1,000,000 and 3,600 give a chest ready 4,600 seconds after the epoch. Server time must
        // be past that moment, not equal to it.
        var ready = UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown);
        var open = !reward.isLocked && PluginManager.ServerTime > ready
            && (slot != 5 || (playerManager.GetPlayerData() is { } data && data.stars >= maxStars));
        IPresenter next = open
            ? new ChestRewardOpenPresenter(viewManager, rewardManager, cardManager, (uint)slot, view!.GetSlotScreenPos(slot))
            : new RewardPresenter(viewManager, rewardManager, playerManager, cardManager, slot, onMoreCurrency);
        next.Present();
        chestPresenter?.Dispose();
        chestPresenter = next;
    }

    private void OnSlotDisplayed(int slot)
    {
        if (prefsManager.RewardsData is { } stored && slot >= 0 && slot < stored.rewards.Length)
        {
            // Marked in the kept copy, from which UpdateRewardData carries it over to the next
            // rewards.
            stored.rewards[slot].displayed = true;
        }
    }

    private void OnSeasonChest()
    {
        if (playerManager.GetPlayerData() is not { } data)
        {
            return;
        }
        // The same choice of league as in SetSeasonData, so the chest opened belongs to the season
        // shown on the page.
        var league = StaticData.StaticData.GetLeagueForMedals(data.maxmedals);
        if (StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(league) is not null)
        {
            var next = new SeasonChestPresenter(viewManager, league);
            next.Present();
            chestPresenter?.Dispose();
            chestPresenter = next;
        }
    }

    private void OnDeckChanged()
    {
        if (cardManager.GetDeckData() is not { } decks || decks.decks.Length == 0)
        {
            return;
        }
        // An active deck index beyond the list falls back to the last deck: index 5 with three
        // decks gives deck 2.
        var deck = decks.decks[Math.Clamp((int)decks.activeDeck, 0, decks.decks.Length - 1)];
        if (deck.slots.Length == 0)
        {
            return;
        }
        // The first slot of the deck holds the hero. The picture is loaded again only when that
        // slot number changes, so edits to other cards cause no reload.
        if (deck.slots[0] != lastSlotIndex)
        {
            SetActiveHero(deck.slots[0]);
        }
    }

    /// <summary>Shows the picture of the hero card at <paramref name="slotIndex"/> of the collection.</summary>
    private void SetActiveHero(uint slotIndex)
    {
        // Leaving before lastSlotIndex is recorded lets a later deck change try the same hero
        // again once the cards are there.
        if (cardManager.GetCardsData() is not { } cards)
        {
            return;
        }
        lastSlotIndex = slotIndex;
        if (view is not null)
        {
            view.HeroImage = null;
        }
        // The earlier load is let go before the next one starts, so the page holds at most one
        // hero picture operation.
        heroImageOperation?.Dispose();
        heroImageOperation = null;
        if (view is not null && cards.FindCardBySlot(slotIndex) is { } card)
        {
            heroImageOperation = CardPicture.Load(card.assetId, view, image => view.HeroImage = image);
        }
    }

    private void ShowQuests()
    {
        if (!IsPresenting)
        {
            return;
        }
        // The popup stores the quests it shows as the last seen ones.
        var next = new QuestsPresenter(viewManager, playerManager, cardManager, questManager, prefsManager, refreshTopbar);
        // On closing, the badges are counted again against the quests the popup stored as seen.
        next.Present(() =>
        {
            if (IsPresenting)
            {
                UpdateQuestData();
            }
        });
        // The count drops to zero as soon as the popup is presented, without waiting for it to
        // close.
        view!.NewQuestCount = 0;
        questPresenter?.Dispose();
        questPresenter = next;
    }

    private void ShowLeagueInfo()
    {
        if (!IsPresenting)
        {
            return;
        }
        var next = new LeagueInfoPresenter(viewManager, playerManager, cardManager, prefsManager, playerManager.GetSeasonEnd());
        next.Present();
        leaguePresenter?.Dispose();
        leaguePresenter = next;
    }

    /// <summary>The league ladder opened last (tests).</summary>
    public LeagueInfoPresenter? LeagueInfo => leaguePresenter;

    private void Feedback()
    {
        if (!IsPresenting)
        {
            return;
        }
        Analytics("feedback");
        Zendesk.ShowTicketList();
    }
}
