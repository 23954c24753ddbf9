using System.Collections;
using Engine.Hosting;
using Halvern.Manager;
using Kestrune.Runner;
using Kestrune.Sprites;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="WidgetSampleWindow"/> alone: starts its counters, fills the selector and the stepper, and loads
/// the sample sprite animation from its shipped archive the way the game loads assets.
/// </summary>
public sealed class WidgetSampleTestPresenter : FakePresenter<WidgetSampleWindow>
{
    public const string AnimationArchive = "sprites/samples";
    public const string AnimationName = "arrowwalk";

    /// <summary>The load's error, when the animation could not be had.</summary>
    public string AnimationError { get; private set; } = "";

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.counter?.SetValue(120);
        view.counter?.Reset();
        view.limited?.SetValue(6);
        if (view.selector is { } selector)
        {
            selector.Labels = WidgetSampleLayout.Levels;
            selector.Index = 1;
        }
        var driver = view.gameObject.AddComponent<WidgetSampleDriver>();
        driver.counter = view.counter;
        driver.limited = view.limited;
        CoroutineHolder.ExecuteOperation(LoadAnimation(view));
    }

    private IEnumerator LoadAnimation(WidgetSampleWindow window)
    {
        var archives = new BundleInitialisation(EngineHost.RequireCurrent().Folders);
        while (archives.MoveNext())
        {
            yield return null;
        }
        if (archives.IsFaulted)
        {
            AnimationError = archives.Error;
            yield break;
        }
        var load = archives.Result.LoadAssetAsync<SpriteAnimation>(AnimationArchive, AnimationName, 1f);
        while (load.MoveNext())
        {
            yield return null;
        }
        if (load.IsFaulted)
        {
            AnimationError = load.Error;
            yield break;
        }
        window.SetAnimation(load.Result!);
    }
}
