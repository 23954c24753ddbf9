using Engine.Scenes;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.AssetBundles;
using Kestrune.UI.View;

namespace Halvern.Tutorial;

/// <summary>
/// Loads the first battle's scene behind the loading screen, then closes itself, which runs the completion. A failed
/// load is a fatal loading error.
/// </summary>
public sealed class TutorialLoadingPresenter : Presenter<LoadingScreen>
{
    private readonly LoadSceneOperation scene;

    public TutorialLoadingPresenter(IViewManager viewManager, IAssetLoader assetLoader)
        : base(viewManager)
    {
        ArgumentNullException.ThrowIfNull(assetLoader);
        shouldStack = false;
        scene = new LoadSceneOperation(HalvernGame.TutorialScene, LoadSceneMode.Additive);
        AddDependantOperation(scene);
    }

    protected override void Setup()
    {
        view!.Progression = 0f;
        view.Text = string.Empty;
    }

    protected override void OnViewOpened()
    {
        if (IsFaulted)
        {
            PluginManager.FatalError("UnityLoading", Error);
            return;
        }
        view!.Progression = 1f;
        Stop();
    }
}
