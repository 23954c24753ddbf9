using Engine.Scenes;
using Halvern.Content;
using Halvern.UI.FTUE;
using Halvern.UI.Match;
using Halvern.Windows;
using Kestrune.AssetBundles;
using Kestrune.Loading;
using Kestrune.UI.View;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Tutorial;

/// <summary>
/// Loads what the first battle needs behind the loading screen, in three stages: its scene, the starting deck's
/// assets, then its six windows; the bar goes on from where it stood. A faulted load is a fatal loading error.
/// </summary>
public sealed class TutorialLoadingPresenter : CompoundLoadingPresenter
{
    public static readonly Type[] Windows =
    {
        typeof(MatchWindow), typeof(MatchUnitsView), typeof(MatchChatWindow), typeof(MatchResultWindow), typeof(FtueMatchView), typeof(FtueDialogs),
    };

    private readonly LoadSceneOperation sceneLoad = new(HalvernGame.TutorialScene, LoadSceneMode.Additive);

    public TutorialLoadingPresenter(IViewManager viewManager, IAssetLoader assetLoader)
        : base(viewManager)
    {
        ArgumentNullException.ThrowIfNull(assetLoader);
    }

    public static List<ulong> GetPlayerDeck()
    {
        if (StaticRegistry.EntityCount == 0)
        {
            StaticRegistry.InitFromFile(2);
        }
        return StaticRegistry.GetStartingDeck();
    }

    public static List<ulong> GetEnemyDeck() => new();

    /// <summary>Every asset the cards need, in deck order, each once.</summary>
    public static List<StaticRegistry.AssetDependency> GetDeckAssetDependencies(IEnumerable<ulong> deck) =>
        deck.SelectMany(StaticRegistry.GetCardAssetDependencies).DistinctBy(d => (d.AssetPath, d.assetId)).ToList();

    protected override ILoadingOperation[][] Stages()
    {
        var cards = GetPlayerDeck().Concat(GetEnemyDeck()).Distinct();
        var preloads = ContentInstancier.loader is null ? new List<ILoadingOperation>() : ContentInstancier.PreloadAssets(GetDeckAssetDependencies(cards));
        // Additive: the windows live in scenes of their own, which replacing the loaded scenes would take away.
        return
        [
            [sceneLoad],
            preloads.ToArray(),
            Windows.Select(t => (ILoadingOperation)viewManager.RequestView(t)).ToArray(),
        ];
    }

    protected override void OnLoaded() => Stop();

    /// <summary>Unloads the first battle's scene (its arena, camera and director) once the battle is left.</summary>
    public void UnloadScene() => sceneLoad.UnloadScene();
}
