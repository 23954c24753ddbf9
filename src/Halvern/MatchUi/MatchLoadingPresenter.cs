using Engine.Scenes;
using Halvern.Content;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Windows;
using Kestrune.AssetBundles;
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

    public MatchLoadingPresenter(IViewManager viewManager, IPlayerManager? playerManager, ICardManager? cardManager, IAssetLoader? assetLoader, MatchGame match, IReadOnlyList<IPresenter> presenters)
        : base(viewManager)
    {
        ArgumentNullException.ThrowIfNull(match);
        shouldStack = false;
        PlayerManager = playerManager;
        AssetLoader = assetLoader;
        ArenaScene = ArenaFolder + ArenaOf(match.Data.mapId);
        AddDependantOperation(new LoadSceneOperation(ArenaScene, LoadSceneMode.Additive));
        if (ContentInstancier.loader is not null && cardManager?.GetActiveDeck() is { } deck)
        {
            var deps = deck.Where(c => c is not null).SelectMany(c => StaticRegistry.GetCardAssetDependencies(c.staticId)).ToList();
            foreach (var load in ContentInstancier.PreloadAssets(deps))
            {
                AddDependantOperation(load);
            }
        }
        if (ContentInstancier.loader is not null && CardRenderer.instance?.cardView is { cardMap: null } cardView)
        {
            // The hand shows the card renderer's pictures: its card map must be there before the first is drawn.
            AddDependantOperation(ContentInstancier.GetAssetMap("cards", map =>
            {
                if (map is CardMap cards && cardView.cardMap is null)
                {
                    cardView.cardMap = cards;
                }
            }));
        }
        foreach (var presenter in presenters)
        {
            AddDependantOperation(presenter);
        }
        AddDependantOperation(new MatchStartOperation());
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

    protected override void Setup()
    {
        view!.Progression = 1f;
        view.Text = string.Empty;
    }

    protected override void OnViewOpened()
    {
        if (IsFaulted)
        {
            PluginManager.FatalError("UnityLoading", Error);
            return;
        }
        // Every step is done: the screen says so for the moment it still shows.
        view!.Text = Kestrune.Localisation.Localisation.GetLocaleText("gui", WaitingText, "text");
        Stop();
    }
}
