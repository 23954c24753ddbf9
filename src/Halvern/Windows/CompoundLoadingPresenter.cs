using Halvern.Manager;
using Kestrune.Loading;
using Kestrune.Runner;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// Runs a load of stages behind the loading screen once the screen is open, filling its bar on from where it stood;
/// a faulted load is a fatal loading error, and what follows a good one is the subclass's.
/// </summary>
public abstract class CompoundLoadingPresenter : Presenter<LoadingScreen>
{
    private CompoundLoader? loader;
    private float initialProgression;

    protected CompoundLoadingPresenter(IViewManager viewManager)
        : base(viewManager)
    {
        shouldStack = false;
    }

    /// <summary>The running load, once the screen is set up.</summary>
    public CompoundLoader? Loader => loader;

    /// <summary>The bar for a load at <paramref name="progress"/> that started with the bar at <paramref name="initial"/>.</summary>
    public static float Bar(float initial, float progress) => initial + (progress * (1f - initial));

    /// <summary>The stages, run one after the other, each stage's operations side by side.</summary>
    protected abstract ILoadingOperation[][] Stages();

    /// <summary>The load ended well while the screen is still presented.</summary>
    protected abstract void OnLoaded();

    /// <summary>After the bar moved: anything else the screen tells of the load.</summary>
    protected virtual void OnProgress(LoadingScreen screen, CompoundLoader load)
    {
    }

    protected override void Setup()
    {
        loader = new CompoundLoader(Stages());
        loader.onProgress = ShowProgress;
        view!.Text = string.Empty;
        initialProgression = view.Progression;
    }

    protected override void OnViewOpened() => CoroutineHolder.ExecuteOperation(loader, OnLoadEnded);

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (loader is not null)
        {
            loader.onProgress = null;
            // A finished load still holds what its stages requested (the windows among them): give it back, or those
            // windows stay loaded, and open, for the rest of the run.
            loader.DisposeOperation();
            loader.Dispose();
            loader = null;
        }
    }

    private void ShowProgress()
    {
        if (loader is null || view is null)
        {
            return;
        }
        view.Progression = Bar(initialProgression, loader.Progress);
        OnProgress(view, loader);
    }

    private void OnLoadEnded()
    {
        if (!IsPresenting || loader is null)
        {
            return;
        }
        if (loader.IsFaulted)
        {
            PluginManager.FatalError("UnityLoading", loader.Error);
            return;
        }
        OnLoaded();
    }
}
