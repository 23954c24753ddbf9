/*
 * Follows presenters through their life with a real view manager: request, load, open, stack, stop
 * and dispose. The constructor registers two window layouts, and each test creates presenters from
 * them, calls Present and steps frames until the view reaches a state. Three things are watched
 * throughout: the journal of hooks, the finish callback, and the block requests on the window
 * below. A window below must be unblocked again however the one above it ends.
 */
using Engine.Scenes;
using Kestrune.Tests.Framework.Loading;

namespace Kestrune.Tests.Presentation.View;

public sealed class PresenterTests : IDisposable
{
    private readonly WindowWorld world = new();
    private int finished;

    /// <summary>
    /// TestWindow has no animation, so it closes within the call to Stop. OtherWindow gets a 0.5
    /// animation, so its opening and closing phases can be seen between frames.
    /// </summary>
    public PresenterTests() => world.Layout<TestWindow>().Layout<OtherWindow>(WindowAnimations.Controller(0.5f));

    public void Dispose() => world.Dispose();

    private void OnFinished() => finished++;

    [Fact]
    public void Stacked_windows_open_at_ten_above_the_stack_and_block_the_ones_below_while_shown()
    {
        var first = new WindowPresenter(world.Manager);
        var second = new OtherPresenter(world.Manager);
        first.Present();
        world.Driver.Until("first open", () => first.View is { IsOpened: true }, 10);
        Assert.Equal(10, first.View!.SortingOrder);
        Assert.Same(first.View, world.Manager.ActiveView);

        second.Present(OnFinished);
        // Blocking starts with Present, before the second window has loaded, so the lower one
        // takes no input in the meantime.
        Assert.Equal(1, first.View.BlockRequests);
        world.Driver.Until("second opening", () => second.View is { IsOpening: true }, 10);
        Assert.Equal(20, second.View!.SortingOrder);
        Assert.Same(second.View, world.Manager.ActiveView);
        // The opened hook has already run although the view is still opening: it marks the start
        // of the opening, not the end of its animation.
        Assert.Equal(["setup", "opened"], second.journal);

        second.Stop();
        // Stop only starts the close here; presenting ends, and the callback runs, when the
        // animation is over.
        Assert.True(second.IsPresenting);
        world.Driver.Until("second closed", () => !second.IsPresenting, 60);
        Assert.Equal(["setup", "opened", "closed"], second.journal);
        Assert.Equal(1, finished);
        Assert.Equal(0, first.View.BlockRequests);
        Assert.Same(first.View, world.Manager.ActiveView);
    }

    [Fact]
    public void A_second_present_does_nothing_and_its_callback_is_never_called()
    {
        var presenter = new WindowPresenter(world.Manager);
        int second = 0;
        presenter.Present(OnFinished);
        // The presenter is already presenting, so this call is ignored together with its callback.
        presenter.Present(() => second++);
        world.Driver.Until("open", () => presenter.View is { IsOpened: true }, 10);
        presenter.Stop();
        Assert.Equal((1, 0), (finished, second));
    }

    [Fact]
    public void Stop_before_the_load_ends_presenting_at_once_and_the_window_never_opens()
    {
        var below = new OtherPresenter(world.Manager);
        below.Present();
        world.Driver.Until("below open", () => below.View is { IsOpened: true }, 60);
        var presenter = new WindowPresenter(world.Manager);
        // No frame runs between Present and Stop, so the window is still loading when it is
        // stopped.
        presenter.Present(OnFinished);
        Assert.Equal(1, below.View!.BlockRequests);
        presenter.Stop();
        Assert.False(presenter.IsPresenting);
        Assert.Equal(1, finished);
        Assert.Equal(0, below.View.BlockRequests);
        // The load is not cancelled by Stop. It completes during these frames, and the view must
        // then stay closed and leave the active view alone.
        world.Host.Step(5);
        Assert.True(presenter.Done);
        Assert.True(presenter.View!.IsClosed);
        Assert.Same(below.View, world.Manager.ActiveView);
    }

    [Fact]
    public void A_presenter_that_does_not_stack_opens_above_the_stack_but_never_blocks_or_becomes_active()
    {
        var below = new WindowPresenter(world.Manager);
        below.Present();
        world.Driver.Until("below open", () => below.View is { IsOpened: true }, 10);
        var loose = new OtherPresenter(world.Manager, stack: false);
        loose.Present();
        world.Driver.Until("loose opening", () => loose.View is { IsOpening: true }, 10);
        // The order is still taken from the top of the stack, 10 + 10 = 20, though the window
        // never joins it.
        Assert.Equal(20, loose.View!.SortingOrder);
        Assert.Equal(0, below.View!.BlockRequests);
        Assert.Same(below.View, world.Manager.ActiveView);
        Assert.DoesNotContain(loose.View, world.Manager.Stack);
    }

    [Fact]
    public void Progress_is_the_mean_of_the_loads_counting_finished_ones_whole()
    {
        var presenter = new WindowPresenter(world.Manager);
        var extra = new FakeOperation<int> { progress = 0.5f };
        presenter.AddLoad(extra);
        presenter.Present();
        // The window request is the first dependent operation; the added load comes after it.
        world.Driver.Until("window loaded", () => presenter.GetDependantOperations()[0].Done, 10);
        // One finished load and one at half: (1 + 0.5) / 2 = 0.75.
        Assert.Equal(0.75f, presenter.Progress, 3);
        Assert.False(presenter.Done);
        // The window has loaded, but it opens only once the added load has finished too.
        extra.Succeed(1);
        world.Driver.Until("open", () => presenter.View is { IsOpened: true }, 10);
        Assert.Equal(["setup", "opened"], presenter.journal);
    }

    [Fact]
    public void Disposing_while_open_closes_at_once_unblocks_finishes_and_releases_the_window()
    {
        var below = new WindowPresenter(world.Manager);
        below.Present();
        world.Driver.Until("below open", () => below.View is { IsOpened: true }, 10);
        var presenter = new OtherPresenter(world.Manager);
        presenter.Present(OnFinished);
        world.Driver.Until("opened", () => presenter.View is { IsOpened: true }, 60);
        // Kept in a local so that the view can still be checked after its presenter is disposed.
        var view = presenter.View!;

        presenter.Dispose();
        // A second dispose does nothing; the journal below lists each hook once and the callback
        // has run once.
        presenter.Dispose();
        // No frame has run since the dispose, so the close skips the animation, and the disposing
        // hook comes before the closed one.
        Assert.Equal(["setup", "opened", "disposing", "closed"], presenter.journal);
        Assert.True(view.IsClosed);
        Assert.Equal(1, finished);
        Assert.Equal(0, below.View!.BlockRequests);
        Assert.Same(below.View, world.Manager.ActiveView);
        // Releasing the window unloads its scene, which takes frames.
        world.Host.Step(2);
        Assert.Null(SceneManager.GetSceneByName(nameof(OtherWindow)));

        // After disposal these calls throw, with the presenter's type name in the message, rather
        // than being ignored.
        foreach (var call in new Action[] { () => presenter.Present(), presenter.Stop, () => presenter.Run() })
        {
            var e = Assert.Throws<InvalidOperationException>(call);
            Assert.Equal("Presenter is disposed OtherPresenter", e.Message);
        }
    }

    [Fact]
    public void A_window_that_fails_to_load_disposes_its_presenter_which_unblocks_and_finishes()
    {
        var below = new WindowPresenter(world.Manager);
        below.Present();
        world.Driver.Until("below open", () => below.View is { IsOpened: true }, 10);
        var presenter = new MissingPresenter(world.Manager);
        presenter.Present(OnFinished);
        // The finish callback also runs on a failed load, so a caller waiting for it is not left
        // hanging.
        world.Driver.Until("finished", () => finished == 1, 10);
        Assert.True(presenter.IsFaulted);
        Assert.StartsWith("RequestViewOperation: Error Loading view MissingWindow: ", presenter.Error, StringComparison.Ordinal);
        // The window never existed, so neither setup nor the opened and closed hooks run.
        Assert.Equal(["disposing"], presenter.journal);
        Assert.Equal(0, below.View!.BlockRequests);
    }

    [Fact]
    public void Two_presenters_of_one_window_share_it_and_its_scene_stays_until_both_are_disposed()
    {
        var a = new WindowPresenter(world.Manager);
        var b = new WindowPresenter(world.Manager);
        a.Present();
        world.Driver.Until("open", () => a.View is { IsOpened: true }, 10);
        // Stopping closes the window but keeps the presenter's hold on it, so the second presenter
        // gets the same view.
        a.Stop();
        b.Present();
        world.Driver.Until("open again", () => b.View is { IsOpened: true }, 10);
        Assert.Same(a.View, b.View);
        a.Dispose();
        world.Host.Step(2);
        // The second presenter still holds the window; its scene goes with the last holder.
        Assert.NotNull(SceneManager.GetSceneByName(nameof(TestWindow)));
        b.Dispose();
        world.Host.Step(2);
        Assert.Null(SceneManager.GetSceneByName(nameof(TestWindow)));
    }

    [Fact]
    public void Cancel_before_the_load_cancels_the_window_request()
    {
        // The window request exists from construction, so it can be cancelled without a call to
        // Present.
        var presenter = new WindowPresenter(world.Manager);
        Assert.True(presenter.Cancel());
        Assert.True(presenter.GetDependantOperations()[0].IsCancelled);
    }
}
