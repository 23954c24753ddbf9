using System.Collections;
using Engine.Diagnostics;
using Engine.Net;
using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Kestrune.Localisation;
using Kestrune.Runner;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Windows;

/// <summary>
/// Shows a player's profile: the local player's from the native library, anyone else's fetched from the profile
/// service while the popup loads. The popup closes itself when the answer fails or is not a profile. Its copy button
/// copies the shown deck into a deck the player picks, when every card of it is in the local collection.
/// </summary>
public sealed class PlayerProfilePresenter : Presenter<PopupPlayerProfil>
{
    private static readonly HttpRequestSettings NoCache = new() { Headers = new Dictionary<string, string> { ["Cache-Control"] = "no-cache" } };

    private readonly ICardManager cardManager;
    private HttpRequest? request;
    private AssetMap? leagueMap;
    private AssetMap? heroesMap;
    private PlayerProfilData? profilData;
    private DeckTooltipPresenter? deckTooltipPresenter;
    private bool canCopy;
    private string rawData = string.Empty;

    /// <exception cref="InvalidOperationException">No usable login address (for another player's profile).</exception>
    public PlayerProfilePresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, string playerName)
        : base(viewManager)
    {
        ArgumentNullException.ThrowIfNull(playerManager);
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        if (string.Equals(playerName, playerManager.GetPlayerName(), StringComparison.Ordinal))
        {
            playerManager.GetPlayerProfil(text => rawData = text ?? string.Empty);
        }
        else
        {
            var url = PlayerProfileService.RequestUrl(GetServiceURL(), playerName, DllUtil.GetVersion());
            request = Http!.GetText(url, NoCache);
        }
        AddDependantOperation(ContentInstancier.GetAssetMap("leagues", map => leagueMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as AssetMap));
    }

    private static HttpService? http;

    /// <summary>Where profile requests go: the process's service unless one is handed in (tests hand in their own; null goes back).</summary>
    public static HttpService? Http
    {
        get => http ?? HttpService.Current;
        set => http = value;
    }

    /// <summary>The request for another player's profile; null for the local player.</summary>
    public HttpRequest? Request => request;

    /// <summary>The profile shown, once it arrived.</summary>
    public PlayerProfilData? Profile => profilData;

    /// <summary>Whether every card of the shown deck is in the local collection.</summary>
    public bool CanCopy => canCopy;

    /// <summary>The deck chooser of the copy action, once made.</summary>
    public DeckTooltipPresenter? DeckChooser => deckTooltipPresenter;

    /// <summary>The profile service's address, from the login address (the setting "gameclient"/"loginurl") and the device's profile port.</summary>
    /// <exception cref="InvalidOperationException">The login address has neither a port nor a path.</exception>
    public static string GetServiceURL() =>
        PlayerProfileService.GetServiceURL(SettingsManager.GetValue("gameclient", "loginurl", ServiceInitialisation.GetDefaultLoginUrl()),
            PlayerProfileService.PortOf(SettingsManager.GetNativeValue(PlayerProfileService.PortSetting)));

    /// <summary>Sends the shown deck, hero first, into the local deck <paramref name="slot"/>; true when the request went.</summary>
    public bool CopyDeckToDeckSlot(int slot)
    {
        if (profilData is null || slot < 0)
        {
            return false;
        }
        var cards = new DataSetDeck.DataCard[profilData.player.cards.Length];
        for (var i = 0; i < cards.Length; i++)
        {
            if (profilData.player.cards[i] is not { } card || cardManager.GetCardData(card.entity) is not { } owned)
            {
                return false;
            }
            cards[i] = new DataSetDeck.DataCard { cardSlot = owned.slot, deckIndex = (uint)i };
        }
        return DllUtil.SendJsonRPC("AddCardsToDeck", PlayerProfileService.CopyRequest(new DataSetDeck { deckSlot = (uint)slot, cards = cards }));
    }

    /// <summary>The deck-copy request: the receiving deck and, hero first, each card's collection slot and deck position.</summary>
    public sealed class DataSetDeck
    {
        public uint deckSlot;
        public DataCard[] cards = [];

        public sealed class DataCard
        {
            public uint cardSlot;
            public uint deckIndex;
        }
    }

    protected override void Setup() => view!.ShowLoading = true;

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.onCopyDeck += OnCopyDeck;
        if ((request is not null && !request.IsDone) || (request is null && rawData.Length == 0))
        {
            CoroutineHolder.ExecuteOperation(WaitRequest(), SetProfil);
        }
        else
        {
            SetProfil();
        }
    }

    protected override void OnViewClosed()
    {
        if (view is not null)
        {
            view.onCopyDeck -= OnCopyDeck;
        }
        base.OnViewClosed();
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        request?.Dispose();
        request = null;
        deckTooltipPresenter?.Dispose();
        deckTooltipPresenter = null;
    }

    private IEnumerator WaitRequest()
    {
        if (request is not null)
        {
            while (IsPresenting && !request.IsDone)
            {
                yield return null;
            }
        }
        else
        {
            while (IsPresenting && rawData.Length == 0)
            {
                yield return null;
            }
        }
    }

    private void SetProfil()
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (request is not null && !request.Succeeded)
        {
            Log.Warning("player profile: " + (request.Error ?? "the request did not finish"));
            Stop();
            return;
        }
        var data = PlayerProfilData.TryParse(request is not null ? request.Text : rawData, out var problem);
        if (data is null)
        {
            // Not a profile: closed as a failed request is, never shown half filled.
            Log.Warning("player profile: " + problem);
            Stop();
            return;
        }
        view.ShowLoading = false;
        profilData = data;
        canCopy = Fill(view, data, leagueMap, heroesMap, id => cardManager.GetCardData(id) is not null);
    }

    /// <summary>
    /// Fills <paramref name="view"/> with <paramref name="data"/>; answers whether the deck can be copied (every card
    /// of it is one the local player <paramref name="owns"/>).
    /// </summary>
    public static bool Fill(PopupPlayerProfil view, PlayerProfilData data, AssetMap? leagueMap, AssetMap? heroesMap, Func<ulong, bool> owns)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(owns);
        var player = data.player;
        var stats = data.stats;
        view.AllianceName = string.Empty;
        view.CurrentRank = LeaguePicture(leagueMap, player.medals, string.Empty);
        if (data.HasPlayedSeason)
        {
            view.LastSeasonMedals = stats.medal_count_last;
            view.LastSeasonRank = LeaguePicture(leagueMap, stats.medal_count_last, "_division");
            view.BestSeasonMedals = stats.medal_count_max;
            view.BestSeasonRank = LeaguePicture(leagueMap, stats.medal_count_max, "_division");
            view.HasPlayedSeason = true;
        }
        else
        {
            view.HasPlayedSeason = false;
        }
        var deck = player.cards.Where(c => c is not null).Select(c => new PopupPlayerProfil.CardData(c.entity, c.level)).ToArray();
        view.Deck = deck;
        // An empty deck has no hero to show.
        view.DeckHero = deck.Length > 0 ? HeroPicture(heroesMap, deck[0].id) : null;
        var favouriteCard = PlayerProfilData.Favourite(stats.cards);
        view.FavoriteCard = PlayerProfilData.IsPictured(favouriteCard) ? CardRenderer.GetCard(favouriteCard) : null;
        var favouriteHero = PlayerProfilData.Favourite(stats.heroes);
        view.FavoriteHero = PlayerProfilData.IsPictured(favouriteHero) ? HeroPicture(heroesMap, favouriteHero) : null;
        view.HeroKills = stats.match_won_3star;
        view.HighestRankLocId = LeagueEntry(leagueMap, stats.medal_count_max, string.Empty)?.NameLocId;
        view.Medals = player.medals;
        view.PlayerName = player.name;
        view.PlayerLevel = player.level + 1;
        view.WinStreak = stats.match_won_row_max;
        view.Wins = stats.match_won;
        var copy = deck.All(c => owns(c.id));
        view.CanCopy = copy;
        return copy;
    }

    private void OnCopyDeck()
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (!canCopy)
        {
            view.ShowMessage(Localisation.GetLocaleText("gui", "playerprofil_notallcard", "text"), true);
            return;
        }
        deckTooltipPresenter ??= new DeckTooltipPresenter(viewManager);
        if (deckTooltipPresenter.IsPresenting)
        {
            return;
        }
        if (view.copyButton is not null)
        {
            deckTooltipPresenter.ScreenPostion = Kestrune.UI.Utilities.GetScreenPostion(view.copyButton.transform);
        }
        deckTooltipPresenter.Present(OnDeckChosen);
    }

    private void OnDeckChosen()
    {
        var chosen = deckTooltipPresenter?.SelectedDeck ?? -1;
        if (IsPresenting && view is not null && chosen >= 0 && CopyDeckToDeckSlot(chosen))
        {
            var text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", "playerprofil_deckcopy", "text"), chosen + 1);
            view.ShowMessage(text, false);
        }
    }

    private static AssetMap.ItemConfig? LeagueEntry(AssetMap? map, int medals, string suffix)
    {
        var league = Registry.GetLeagueForMedals((uint)Math.Max(0, medals));
        return map is not null && Registry.GetEntityComponent<GMatchLeague>(league) is { } record
            ? map.GetItemConfig(record.sceneAssetId + suffix)
            : null;
    }

    private static Engine.Rendering.Sprite? LeaguePicture(AssetMap? map, int medals, string suffix) => LeagueEntry(map, medals, suffix)?.picture;

    private static Engine.Rendering.Sprite? HeroPicture(AssetMap? map, ulong id) =>
        map is not null && Registry.GetEntityComponent<GItem>(id) is { } item ? map.GetItemConfig(item.assetId)?.picture : null;
}
