/*
 * Drives a SceneLoaderPresenter in a PopupWorld through both endings of a scene change, the scene
 * loading and the scene failing to load. Present takes a callback for the end, so each test keeps
 * the world's driver running until the callback has set finished, with 120 as the limit. The first
 * test also samples the loading screen inside that wait, because its text and progress have to be
 * seen while it is still open.
 */
using Engine.Core;
using Engine.Scenes;
using Halvern.Tests.Windows;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.MatchUi;

/// <summary>A plain scene change behind the loading screen.</summary>
public sealed class SceneLoaderPresenterTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_scene_replaces_the_current_one_behind_the_screen_which_shows_the_values_given_and_closes_at_full()
    {
        SceneManager.Register("plain-test-scene", _ => new GameObject("ArrivedObject"));
        var before = new GameObject("BeforeObject");
        using var presenter = new SceneLoaderPresenter(world.Manager, "plain-test-scene");
        presenter.SetState("Going on");
        presenter.SetProgress(0.25f);
        var finished = false;
        LoadingScreen? screen = null;
        var progressSeen = new List<float>();

        presenter.Present(() => finished = true);
        world.Driver.Until("the scene loaded and the screen closed", () =>
        {
            // Keeps the first screen found, so the assertions after the wait still have it once it
            // has closed.
            screen ??= GameObject.FindObjectOfType<LoadingScreen>();
            // The pattern also rejects null, so steps before the screen exists add no sample.
            if (screen is { IsClosed: false })
            {
                progressSeen.Add(screen.Progression);
                Assert.Equal("Going on", screen.Text);
            }
            return finished;
        }, 120);

        Assert.NotNull(GameObject.Find("ArrivedObject"));
        Assert.False(EngineObject.IsAlive(before), "the scene before is replaced");
        Assert.False(presenter.IsFaulted, presenter.Error);
        Assert.Equal(1f, presenter.Progression);
        Assert.NotEmpty(progressSeen);
        Assert.Equal(1f, screen!.Progression);
        Assert.Equal(string.Empty, presenter.LoadError);
        Assert.True(screen!.IsClosed || screen.IsClosing);
    }

    [Fact]
    public void A_scene_that_cannot_load_is_logged_with_its_name_and_the_screen_still_closes()
    {
        using var presenter = new SceneLoaderPresenter(world.Manager, "no-such-scene");
        var finished = false;

        presenter.Present(() => finished = true);
        world.Driver.Until("the screen closed", () => finished, 120);

        Assert.Contains("no-such-scene", presenter.LoadError);
        // Progress must stay off 1 here, which lets a full value stand for a scene that did load.
        Assert.NotEqual(1f, presenter.Progression);
    }
}
