/*
 * Exercises the view manager with window scenes in a headless host: shared loading, the sorted
 * stack, blocking, hiding, and the layering of windows shown by presenters. Each test gets its own
 * WindowWorld, since xUnit builds a new instance per test and disposes it afterwards. Load steps
 * the host until a request finishes and hands back the live window, which the tests then stack or
 * block through the manager. The presenter tests instead let a presenter load and open its window,
 * and wait for IsOpened before checking anything.
 */
using Engine.Core;
using Engine.Scenes;
using Kestrune.UI.View;

namespace Kestrune.Tests.Presentation.View;

public sealed class ViewManagerTests : IDisposable
{
    private readonly WindowWorld world = new();

    /// <summary>
    /// Three types are registered because requests of one type share one window, so a test that
    /// needs several windows at once needs several types. MissingWindow is left out on purpose for
    /// the failure tests.
    /// </summary>
    public ViewManagerTests() => world.Layout<TestWindow>().Layout<OtherWindow>().Layout<ThirdWindow>();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Loads a window and keeps it: the request is not disposed here, so its holding keeps the
    /// scene alive for the rest of the test.
    /// </summary>
    private T Load<T>()
        where T : class, IView
    {
        var request = world.Manager.RequestView<T>();
        world.Driver.Until($"{typeof(T).Name} loaded", () => !request.MoveNext(), 10);
        // MoveNext returns false on failure as well as on success, so the fault is checked before
        // Result is read, with the request's own error as the message.
        Assert.False(request.IsFaulted, request.Error);
        return (T)request.Result!;
    }

    [Fact]
    public void Requests_of_one_type_are_shared_and_the_scene_goes_with_the_last_holding()
    {
        var first = world.Manager.RequestView<TestWindow>();
        var second = world.Manager.RequestView<TestWindow>();
        Assert.Same(first, second);
        world.Driver.Until("loaded", () => !first.MoveNext(), 10);
        Assert.Equal("ui/windows/testwindow", ViewManager.PathOf(typeof(TestWindow)));
        Assert.NotNull(SceneManager.GetSceneByName(nameof(TestWindow)));
        Assert.Same(first.Result, Assert.Single(world.Manager.Views));

        // Both variables refer to one operation that was requested twice, so it takes two
        // disposals to release it. After the first the scene must survive.
        first.DisposeOperation();
        // The frames give an unload time to happen, so that finding the scene still there means
        // something.
        world.Host.Step(2);
        Assert.NotNull(SceneManager.GetSceneByName(nameof(TestWindow)));
        second.DisposeOperation();
        world.Host.Step(2);
        Assert.Null(SceneManager.GetSceneByName(nameof(TestWindow)));
        Assert.Empty(world.Manager.Views);
        // Once the last holding is gone, a new request must start a new operation and not return
        // the released one.
        Assert.NotSame(first, world.Manager.RequestView<TestWindow>());
    }

    [Fact]
    public void A_window_type_without_a_layout_fails_naming_the_window_and_the_scene()
    {
        // No scene is registered for this type. The failure does not throw: MoveNext just ends,
        // and the reason is in IsFaulted and Error.
        var request = world.Manager.RequestView<MissingWindow>();
        world.Driver.Until("done", () => !request.MoveNext(), 10);
        Assert.True(request.IsFaulted);
        Assert.StartsWith("Error Loading view MissingWindow: ", request.Error, StringComparison.Ordinal);
        Assert.Contains("\"MissingWindow\"", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_layout_whose_root_lacks_the_window_fails_with_the_exact_text()
    {
        // Registers a scene under the right name whose root has only a Canvas. Loading succeeds,
        // and the request fails one step later, when the window is looked up on the root.
        world.Host.Scenes.Register(nameof(MissingWindow), _ => new GameObject("Root", rectTransform: true).AddComponent<Engine.UI.Canvas>());
        var request = world.Manager.RequestView<MissingWindow>();
        world.Driver.Until("done", () => !request.MoveNext(), 10);
        Assert.True(request.IsFaulted);
        Assert.Equal("Error Loading view MissingWindow: View type not found on the scene root", request.Error);
    }

    [Fact]
    public void The_stack_sorts_stably_by_order_and_its_top_gets_focus_and_the_event()
    {
        var a = Load<TestWindow>();
        var b = Load<OtherWindow>();
        var c = Load<ThirdWindow>();
        a.SortingOrder = 20;
        b.SortingOrder = 10;
        // The tie with b at 10 is what tests stability: equal orders must keep the order in which
        // they were added.
        c.SortingOrder = 10;
        var changes = new List<IView?>();
        world.Manager.ListenViewChanges(changes.Add);

        world.Manager.AddToStack(a);
        world.Manager.AddToStack(b);
        world.Manager.AddToStack(c);
        // Adding a window that is already stacked must neither duplicate it nor raise the event
        // again.
        world.Manager.AddToStack(c);
        // The order is ascending with the top last: b (10), c (10, added later), a (20).
        Assert.Equal([b, c, a], world.Manager.Stack);
        Assert.Same(a, world.Manager.ActiveView);
        Assert.Equal(20, world.Manager.GetMaximalSortingOrder());
        // Only the first add changed the top. b and c went in below a, so they raised nothing.
        Assert.Equal([a], changes);

        world.Manager.RemoveFromStack(a);
        Assert.Same(c, world.Manager.ActiveView);
        Assert.Equal(["focus", "lost focus"], a.journal);
        Assert.Equal(["focus"], c.journal);

        // b lies under c, so removing it raises no event. Removing c then empties the stack, which
        // is reported as null.
        world.Manager.RemoveFromStack(b);
        world.Manager.RemoveFromStack(c);
        Assert.Equal([a, c, null], changes);
        Assert.Equal(["focus", "lost focus"], c.journal);
        Assert.Equal(0, world.Manager.GetMaximalSortingOrder());
    }

    [Fact]
    public void Removing_a_window_that_is_not_stacked_neither_unblocks_it_nor_raises_the_event()
    {
        var a = Load<TestWindow>();
        a.Block();
        int changes = 0;
        world.Manager.ListenViewChanges(_ => changes++);
        world.Manager.RemoveFromStack(a);
        // The block made before stacking is still counted, because removing an unstacked window
        // leaves it alone.
        Assert.Equal(1, a.BlockRequests);
        Assert.Equal(0, changes);

        world.Manager.AddToStack(a);
        world.Manager.RemoveFromStack(a);
        Assert.Equal(0, a.BlockRequests);
        // One event for a becoming the top and one for the stack becoming empty. The real removal
        // also took the block count from 1 to 0.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Blocking_and_hiding_spare_the_given_window()
    {
        var a = Load<TestWindow>();
        var b = Load<OtherWindow>();
        world.Manager.AddToStack(a);
        world.Manager.AddToStack(b);
        world.Manager.BlockStacked(b);
        Assert.Equal((1, 0), (a.BlockRequests, b.BlockRequests));
        // With null no window is spared, so both counts rise by one: (1, 0) becomes (2, 1).
        world.Manager.BlockStacked(null);
        Assert.Equal((2, 1), (a.BlockRequests, b.BlockRequests));
        world.Manager.UnblockStacked(b);
        Assert.Equal((1, 1), (a.BlockRequests, b.BlockRequests));

        world.Manager.HideAllExcept(b);
        Assert.Equal(0f, a.GetComponent<Engine.UI.CanvasGroup>()!.alpha);
        Assert.Equal(1f, b.GetComponent<Engine.UI.CanvasGroup>()!.alpha);
        world.Manager.ShowAll();
        Assert.Equal(1f, a.GetComponent<Engine.UI.CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_popup_opens_above_every_shown_window_and_the_canvases_inside_them_and_nothing_under_it_takes_a_tap_until_it_stops()
    {
        // A page, not stacked, with a badge whose canvas sorts itself well above the page.
        var page = new WindowPresenter(world.Manager, stack: false);
        page.Present();
        world.Driver.Until("the page open", () => page.View is { IsOpened: true }, 60);
        var badge = new GameObject("Badge", rectTransform: true);
        badge.transform.SetParent(page.View!.transform, false);
        var canvas = badge.AddComponent<Engine.UI.Canvas>();
        // Without overrideSorting a nested canvas would sort with its parent; with it the badge
        // stands 25 above the page on its own.
        canvas.overrideSorting = true;
        canvas.sortingOrder = page.View.SortingOrder + 25;
        var group = page.View.GetComponent<Engine.UI.CanvasGroup>()!;

        var popup = new OtherPresenter(world.Manager);
        popup.Present();
        world.Driver.Until("the popup open", () => popup.View is { IsOpened: true }, 60);
        // Being above the page is not enough. If the page is at n, the popup must be above n + 25,
        // or the badge would be drawn over it.
        Assert.True(popup.View!.SortingOrder > canvas.sortingOrder, $"the popup at {popup.View.SortingOrder} is under the badge at {canvas.sortingOrder}");
        Assert.Equal((false, false), (group.interactable, group.blocksRaycasts));
        // Shown again while under the popup, the page still lets every hit pass.
        page.View.Hide();
        page.View.Show();
        // Show brings the alpha back to 1 but must not bring back raycasts, which stay off while
        // the popup is above.
        Assert.Equal((1f, false), (group.alpha, group.blocksRaycasts));

        popup.Stop();
        world.Driver.Until("the popup closed", () => !popup.IsPresenting, 60);
        Assert.Equal((true, true), (group.interactable, group.blocksRaycasts));
    }

    [Fact]
    public void What_is_under_a_full_screen_window_is_drawn_only_while_that_window_is_opaque_or_gone()
    {
        // Every test window's panel fills the screen: each is a full-screen window.
        var page = new WindowPresenter(world.Manager, stack: false);
        page.Present();
        world.Driver.Until("the page open", () => page.View is { IsOpened: true }, 60);
        var versus = new OtherPresenter(world.Manager, stack: false);
        versus.Present();
        world.Driver.Until("the versus screen open", () => versus.View is { IsOpened: true }, 60);
        var panel = page.View!.transform.Find("Panel")!;
        var fade = versus.View!.GetComponent<Engine.UI.CanvasGroup>()!;
        // Reads the alpha combined at the page's panel, so the check covers what is really drawn
        // and not one group's own value.
        float Drawn() => Engine.UI.CanvasGroup.CombinedAlpha(panel);

        // Each pair is the versus screen's alpha and the page's expected one. Fully opaque (1) or
        // fully clear (0) leaves the page at 1; anything between, such as 0.5 or 0.3, hides it.
        // The sequence enters and leaves the hidden state twice.
        foreach (var (alpha, drawn) in new[] { (1f, 1f), (0.5f, 0f), (0f, 1f), (0.3f, 0f), (1f, 1f) })
        {
            fade.alpha = alpha;
            world.Host.Step();
            Assert.True(drawn == Drawn(), $"with the versus screen at {alpha} the page is drawn at {Drawn()}");
            Assert.Equal(drawn > 0f, Engine.UI.CanvasGroup.AllowsRaycasts(panel));
        }
        // Leaves the page hidden just before the stop, so the last check proves that it comes back
        // once the versus screen is gone.
        fade.alpha = 0.5f;
        world.Host.Step();
        versus.Stop();
        world.Driver.Until("the versus screen gone", () => !versus.IsPresenting, 60);
        Assert.Equal(1f, Drawn());
    }

    [Fact]
    public void Quit_gives_the_back_key_to_the_active_window_and_does_nothing_on_an_empty_stack()
    {
        world.Manager.Quit();
        var a = Load<TestWindow>();
        a.Open();
        world.Manager.AddToStack(a);
        // The window has no animator, so opening and closing finish inside their calls and
        // IsClosed can be checked without stepping.
        world.Manager.Quit();
        Assert.True(a.IsClosed);
    }

    [Fact]
    public void Stacking_sorting_and_the_focus_change_allocate_nothing()
    {
        var a = Load<TestWindow>();
        var b = Load<OtherWindow>();
        var c = Load<ThirdWindow>();
        a.SortingOrder = 30;
        b.SortingOrder = 10;
        c.SortingOrder = 20;
        int changes = 0;
        world.Manager.ListenViewChanges(_ => changes++);
        // The body must leave the stack empty so that every round starts alike. The orders 30, 10,
        // 20 differ from the order of adding, so sorting has work to do.
        long bytes = TestSupport.Allocations.LeastPerRound(() =>
        {
            world.Manager.AddToStack(a);
            world.Manager.AddToStack(b);
            world.Manager.AddToStack(c);
            world.Manager.BlockStacked(a);
            world.Manager.UnblockStacked(a);
            world.Manager.RemoveFromStack(a);
            world.Manager.RemoveFromStack(c);
            world.Manager.RemoveFromStack(b);
            // Clearing a list keeps its capacity, so the focus hooks can add to the journals in
            // later rounds without growing them.
            a.journal.Clear();
            b.journal.Clear();
            c.journal.Clear();
        });
        Assert.Equal(0, bytes);
        // Shows that the listener really ran, so the zero above covers the event path too.
        Assert.True(changes > 0);
    }
}
