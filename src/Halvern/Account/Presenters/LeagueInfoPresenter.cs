using Halvern.Account;
using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;
using static Halvern.Windows.PopupLeagueInfo;
using static Halvern.Windows.PopupLeagueInfo.UILeagueData;

namespace Halvern.UI.Presenter;

/// <summary>
/// The ladder of leagues, built from the static data: icon, name, medal threshold, the cards and heroes each league
/// unlocks, and the divisions of the season leagues with their reward chests. It opens centred on the player's league.
/// </summary>
public sealed class LeagueInfoPresenter : BlurPresenter<PopupLeagueInfo>
{
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly ulong leagueId;
    private readonly DateTime seasonEnd;
    private readonly Action<ulong> onCardClicked;
    private IPresenter? cardPresenter;
    private MessagePresenter? messagePresenter;
    private IPresenter? seasonChestPresenter;
    private AssetMap? assetMap;
    private AssetMap? heroesMap;
    private ulong? pendingCardInfo;

    public LeagueInfoPresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, PlayerPrefsManager prefsManager, ulong seasonEnd)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        this.seasonEnd = UIConfiguration.Epoch.AddMilliseconds(seasonEnd);
        leagueId = playerManager.GetPlayerData()?.leagueId ?? 0;
        onCardClicked = OnCardClicked;
        AddDependantOperation(ContentInstancier.GetAssetMap("leagues", map => assetMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as AssetMap));
    }

    /// <summary>The card info popup opened last (tests).</summary>
    public IPresenter? CardPresenter => cardPresenter;

    /// <summary>The season help opened last (tests).</summary>
    public MessagePresenter? SeasonHelp => messagePresenter;

    /// <summary>The season chest popup opened last (tests).</summary>
    public IPresenter? SeasonChestPresenter => seasonChestPresenter;

    /// <summary>The rows given to the window (tests).</summary>
    public UILeagueData[] Ladder { get; private set; } = [];

    /// <summary>Builds the ladder from the static data and the two look-up maps (a missing map has no entries).</summary>
    public static UILeagueData[] GetSortedLeagues(AssetMap? leagues, AssetMap? heroes)
    {
        var rows = StaticData.StaticData.Leagues.Select(l => GetLeagueData(l, leagues, heroes)).OrderBy(r => r.medals).ToList();
        var removed = new HashSet<UILeagueData>();
        Fold(rows.Where(r => !r.isSeason), removed, (head, row) =>
        {
            head.cards = [.. head.cards, .. row.cards];
            head.heroes = [.. head.heroes, .. row.heroes];
        }, null);
        Fold(rows.Where(r => r.isSeason), removed, (head, row) => head.divisions = [.. head.divisions, GetDivision(row, leagues)],
            head => head.divisions = [GetDivision(head, leagues)]);
        return rows.Where(r => !removed.Contains(r)).ToArray();
    }

    /// <summary>Centres the ladder on the card's league and opens the card's info, once the window is ready.</summary>
    public void RestoreCardInfo(ulong cardId)
    {
        if (view is null)
        {
            pendingCardInfo = cardId;
            return;
        }
        view.CenterOnLeague(StaticData.StaticData.GetLeagueIdForCard(cardId));
        OnCardClicked(cardId);
    }

    protected override void Setup()
    {
        Ladder = GetSortedLeagues(assetMap, heroesMap);
        view!.Leagues = Ladder;
        view.ActiveLeague = StaticData.StaticData.IsTutorialLeague(leagueId) ? StaticData.StaticData.FirstTutorialLeague : leagueId;
        view.onCardClicked += onCardClicked;
        view.SeasonEnd = seasonEnd;
        view.onSeasonInfo = ShowSeasonInfo;
        view.onSeasonReward = ShowSeasonChest;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (pendingCardInfo is { } card)
        {
            pendingCardInfo = null;
            RestoreCardInfo(card);
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        Release(ref messagePresenter);
        Release(ref seasonChestPresenter);
        Release(ref cardPresenter);
        if (view is not null)
        {
            view.onCardClicked -= onCardClicked;
        }
    }

    private static UILeagueData GetLeagueData(ulong league, AssetMap? leagues, AssetMap? heroes) =>
        PromotionPresenter.GetLeagueData(league, leagues, heroes, null);

    private static UIDivision GetDivision(UILeagueData row, AssetMap? leagues)
    {
        var asset = StaticData.StaticData.GetEntityComponent<GMatchLeague>(row.id)?.sceneAssetId;
        return new UIDivision
        {
            medals = row.medals,
            icon = leagues?.GetItemConfig(asset + "_division")?.picture,
            active = false,
            id = row.id,
            rewardId = StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(row.id)?.endReward ?? 0,
        };
    }

    // Runs of rows with the same icon (the same picture, or none) fold into their first row; rows of the other kind,
    // filtered out by the caller, never break a run.
    private static void Fold(IEnumerable<UILeagueData> rows, HashSet<UILeagueData> removed, Action<UILeagueData, UILeagueData> join, Action<UILeagueData>? startRun)
    {
        UILeagueData? head = null;
        foreach (var row in rows)
        {
            if (head is not null && ReferenceEquals(head.leagueIcon, row.leagueIcon))
            {
                join(head, row);
                removed.Add(row);
                continue;
            }
            head = row;
            startRun?.Invoke(head);
        }
    }

    private static void Release<TP>(ref TP? presenter)
        where TP : class, IPresenter
    {
        (presenter as IDisposable)?.Dispose();
        presenter = null;
    }

    private void OnCardClicked(ulong cardId)
    {
        if (!IsPresenting)
        {
            return;
        }
        // The deck page's card info, with no way to the shop from the ladder.
        var next = new CardInfoPresenter(viewManager, playerManager, cardManager, cardId, prefsManager, null, null);
        next.Present();
        prefsManager.TryOverLeagueInfo = true;
        (cardPresenter as IDisposable)?.Dispose();
        cardPresenter = next;
    }

    private void ShowSeasonInfo()
    {
        var next = new MessagePresenter(viewManager, Localisation.GetLocaleText("gui", "season_info", "text"));
        next.Present();
        messagePresenter?.Dispose();
        messagePresenter = next;
    }

    private void ShowSeasonChest(ulong league)
    {
        var next = new SeasonChestPresenter(viewManager, league);
        next.Present();
        (seasonChestPresenter as IDisposable)?.Dispose();
        seasonChestPresenter = next;
    }
}
