using Engine.Scenes;
using Halvern.Content;
using Halvern.Manager;
using Halvern.FTUE;
using Halvern.Match;
using Halvern.Windows;
using Kestrune.AssetBundles;
using Kestrune.Loading;
using Kestrune.Runner;
using Kestrune.UI.View;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.MatchUi;

/// <summary>
/// Loads a match behind the loading screen: the arena scene of the match's map, the assets of the player's deck, the
/// windows of every match presenter, then waits for the match start. A failed load is a fatal loading error.
/// </summary>
public sealed class MatchLoadingPresenter : Presenter<LoadingScreen>
{
    public const string ArenaFolder = "scenes/arenas/";

    /// <summary>The text id shown once the load is complete and the match is about to start.</summary>
    public const string WaitingText = "WAITING_MATCH";

    private readonly ILoadingOperation[][] steps;
    private readonly LoadSceneOperation arenaLoad;
    private CompoundLoader? load;
    private float initProgression;

    public MatchLoadingPresenter(IViewManager viewManager, IPlayerManager? playerManager, ICardManager? cardManager, IAssetLoader? assetLoader, MatchGame match, IReadOnlyList<IPresenter> presenters)
        : base(viewManager)
    {
        ArgumentNullException.ThrowIfNull(match);
        shouldStack = false;
        PlayerManager = playerManager;
        AssetLoader = assetLoader;
        ArenaScene = ArenaFolder + ArenaOf(match.Data.mapId);
        arenaLoad = new LoadSceneOperation(ArenaScene, LoadSceneMode.Additive);
        CardManager = cardManager;
        this.presenters = presenters.Cast<ILoadingOperation>().ToArray();
        // Four steps in order behind the open loading screen: the arena, the decks' assets, the windows, the start.
        steps = [LoadScene(), PreloadDeck(), LoadUI(), WaitMatchStart()];
    }

    public ICardManager? CardManager { get; }

    private readonly ILoadingOperation[] presenters;

    private ILoadingOperation[] LoadScene() => [arenaLoad];

    /// <summary>The assets of both decks (and of the player's side tower), each asset once, and the card pictures.</summary>
    private ILoadingOperation[] PreloadDeck()
    {
        var assets = new List<ILoadingOperation>();
        if (ContentInstancier.loader is null)
        {
            return [];
        }
        var deck = GetPlayerDeck().Concat(GetEnemyDeck()).Distinct();
        assets.AddRange(ContentInstancier.PreloadAssets(GetDeckAssetDependencies(deck)));
        if (CardRenderer.instance?.cardView is { cardMap: null } cardView)
        {
            // The hand shows the card renderer's pictures: its card map must be there before the first is drawn.
            assets.Add(ContentInstancier.GetAssetMap("cards", map =>
            {
                if (map is CardMap cards && cardView.cardMap is null)
                {
                    cardView.cardMap = cards;
                }
            }));
        }
        return assets.ToArray();
    }

    private ILoadingOperation[] LoadUI() => presenters;

    private static ILoadingOperation[] WaitMatchStart() => [new WaitMatchStartOperation()];

    /// <summary>The cards of the active deck, or the starting deck when the player has none yet.</summary>
    public ulong[] GetPlayerDeck()
    {
        if (CardManager?.GetActiveDeck() is { } deck && deck.Any(c => c is not null))
        {
            return deck.Where(c => c is not null).Select(c => c.staticId).ToArray();
        }
        return StaticRegistry.GetStartingDeck().ToArray();
    }

    /// <summary>Known only in the first-time matches: the hero and cards of that match's computer deck.</summary>
    public static ulong[] GetEnemyDeck()
    {
        if (FTUEManager.IsFtueCompleted())
        {
            return [];
        }
        var progress = FTUEManager.GetFTUEMatchProgress();
        var configs = StaticRegistry.GetInitialTransaction()?.FTUEConfigs;
        if (configs is null || progress >= configs.Count)
        {
            return [];
        }
        return StaticRegistry.GetEntityComponent<Halvern.StaticData.Data.GMatchAi>(configs[(int)progress].ai)?.CardDecks.FirstOrDefault()?.AsArray() ?? [];
    }

    /// <summary>The cards' asset dependencies, then the player's side tower; an asset already listed is not listed again.</summary>
    public List<StaticRegistry.AssetDependency> GetDeckAssetDependencies(IEnumerable<ulong> ids)
    {
        var deps = ids.SelectMany(StaticRegistry.GetCardAssetDependencies).ToList();
        if (PlayerManager?.GetPlayerData() is { } player)
        {
            var tower = StaticRegistry.SideTower((int)player.level);
            if (tower != ulong.MaxValue && StaticRegistry.GetEntityComponent<Halvern.StaticData.Data.GMatchEntity>(tower) is { sceneAssetId.Length: > 0 } entity)
            {
                deps.Add(new StaticRegistry.AssetDependency(tower, entity.sceneAssetId, StaticRegistry.AssetDependency.EAssetType.Unit));
            }
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return deps.Where(d => seen.Add(d.assetId)).ToList();
    }

    /// <summary>The running load, once the loading screen is open.</summary>
    public CompoundLoader? Load => load;

    /// <summary>
    /// The loading screen's line: the waiting text once all steps are done, else the download in kilobytes when
    /// anything downloads, else nothing.
    /// </summary>
    public static string LoadingText(int step, int stepCount, ulong downloaded, ulong toDownload)
    {
        if (step >= stepCount)
        {
            return Kestrune.Localisation.Localisation.GetLocaleText("gui", WaitingText, "text");
        }
        return toDownload == 0 ? string.Empty
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1} kb", downloaded / 1000, toDownload / 1000);
    }

    public IPlayerManager? PlayerManager { get; }

    public IAssetLoader? AssetLoader { get; }

    /// <summary>The arena scene this match loads.</summary>
    public string ArenaScene { get; }

    /// <summary>The scene asset of a map ("gearworks" when the map has none).</summary>
    public static string ArenaOf(ulong mapId)
    {
        try
        {
            return StaticRegistry.GetEntityComponent<Halvern.StaticData.Data.GMatchMap>(mapId)?.sceneAssetId is { Length: > 0 } scene ? scene : "gearworks";
        }
        catch (Halvern.StaticData.StaticDataException)
        {
            return "gearworks";
        }
    }

    /// <summary>Unloads the arena scene (battlefield and match camera) this match loaded, once the match is left.</summary>
    public void UnloadArena() => arenaLoad.UnloadScene();

    protected override void Setup()
    {
        view!.Text = string.Empty;
        initProgression = view.Progression;
    }

    protected override void OnViewOpened()
    {
        load = new CompoundLoader(steps);
        load.onProgress = OnProgress;
        CoroutineHolder.ExecuteOperation(load, OnLoaded);
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (load is not null)
        {
            load.onProgress = null;
            load.Dispose();
            load = null;
        }
    }

    private void OnProgress()
    {
        if (load is null || view is null)
        {
            return;
        }
        view.Progression = initProgression + (load.Progress * (1f - initProgression));
        view.Text = LoadingText(load.Step, steps.Length, load.TotalDownloaded, load.TotalToDownload);
    }

    private void OnLoaded()
    {
        if (IsDisposed || load is null)
        {
            return;
        }
        if (load.IsFaulted || load.IsCancelled)
        {
            PluginManager.FatalError("UnityLoading", load.IsFaulted ? load.Error : "cancelled");
            return;
        }
        OnProgress();
        if (IsPresenting)
        {
            Stop();
        }
    }
}
