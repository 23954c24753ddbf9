using System.Collections;
using Engine.Scenes;
using Halvern.Windows;
using Kestrune.Debugging;
using Kestrune.Runner;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// A plain scene change behind the loading screen: once the screen is open, the named scene replaces the current
/// ones while the bar follows its load; the screen closes once the scene is there.
/// </summary>
public sealed class SceneLoaderPresenter : Presenter<LoadingScreen, string>
{
    private float progression;
    private string state = string.Empty;
    private IEnumerator? routine;

    public SceneLoaderPresenter(IViewManager viewManager, string sceneName)
        : base(viewManager, sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        shouldStack = false;
    }

    public string SceneName => model;

    public float Progression => progression;

    /// <summary>Set when the scene could not be loaded.</summary>
    public string LoadError { get; private set; } = string.Empty;

    public void SetProgress(float value)
    {
        progression = value;
        if (view is not null)
        {
            view.Progression = value;
        }
    }

    public void SetState(string text)
    {
        state = text ?? string.Empty;
        if (view is not null)
        {
            view.Text = state;
        }
    }

    protected override void Setup()
    {
        SetProgress(progression);
        SetState(state);
    }

    // The scene changes once the screen covers it: started earlier, a replacing load would also unload the screen's
    // own scene before it is kept across loads.
    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (routine is null)
        {
            routine = LoadScene();
            CoroutineHolder.ExecuteOperation(routine);
        }
    }

    /// <summary>Loads the scene over frames, replacing the current ones; the bar follows, and reaches 1 a frame after.</summary>
    public IEnumerator LoadScene()
    {
        var loading = SceneManager.LoadSceneAsync(model, LoadSceneMode.Single);
        while (!loading.isDone)
        {
            SetProgress(loading.progress);
            yield return null;
        }
        yield return null;
        if (!string.IsNullOrEmpty(loading.Error))
        {
            LoadError = "the scene '" + model + "' could not be loaded: " + loading.Error;
            DebugLogger.LogError(LoadError);
        }
        else
        {
            SetProgress(1f);
        }
        routine = null;
        // The new scene is there: the screen no longer covers anything.
        if (!IsDisposed && IsPresenting)
        {
            Stop();
        }
    }

    protected override void OnDisposing()
    {
        if (routine is not null)
        {
            CoroutineHolder.Stop(routine);
            routine = null;
        }
        base.OnDisposing();
    }
}
