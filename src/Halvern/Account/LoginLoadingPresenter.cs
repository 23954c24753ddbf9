using Engine.Scenes;
using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Loads the "login" scene and then the login window behind the loading screen, its bar from empty; stops once both
/// are in. Nothing in the game constructs it: the login state loads its scene itself.
/// </summary>
public sealed class LoginLoadingPresenter(IViewManager viewManager) : CompoundLoadingPresenter(viewManager)
{
    private readonly IViewManager views = viewManager;

    // Additive: the windows live in scenes of their own, which replacing the loaded scenes would take away.
    protected override ILoadingOperation[][] Stages() =>
        [[new LoadSceneOperation(HalvernGame.LoginScene, LoadSceneMode.Additive)], [views.RequestView<LoginWindow>()]];

    protected override void Setup()
    {
        view!.Progression = 0f;
        base.Setup();
    }

    protected override void OnLoaded() => Stop();
}
