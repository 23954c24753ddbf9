/*
 * Covers the helper that presents a window straight from the active scene, without loading it
 * through a view manager. Tests create a window in the scene, run a frame, and let FakeUtility
 * find it and pair it with a presenter registered for its type. EnsureContent adds the camera, UI
 * and audio objects such a scene needs. The presenter table is static, so registrations last as
 * long as the current host.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Kestrune.Audio;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Kestrune.Tests.Presentation.View;

public sealed class FakeUtilityTests : IDisposable
{
    private readonly WindowWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class TestWindowFake : FakePresenter<TestWindow>
    {
        /// <summary>
        /// Counts Setup calls, to show that setup also runs when no window is found.
        /// </summary>
        public int setups;

        protected override void Setup() => setups++;
    }

    [Fact]
    public void A_window_below_the_root_is_not_found_and_presenting_it_fails_naming_the_type()
    {
        var root = new GameObject("Holder", rectTransform: true);
        var view = WindowWorld.Create<TestWindow>();
        // Moves the window off the scene's root level, where the lookup would find it.
        view.transform.SetParent(root.transform, false);
        world.Host.Step();
        FakeUtility.RegisterPresenter(() => new TestWindowFake());

        Assert.Null(FakeUtility.FakePresentScene());
        var presenter = new TestWindowFake();
        // Creating the presenter without a window does not throw; the failure comes with Present.
        Assert.Null(presenter.View);
        Assert.Equal(1, presenter.setups);
        var e = Assert.Throws<InvalidOperationException>(() => presenter.Present());
        Assert.Equal("View not found: Kestrune.Tests.Presentation.View.TestWindow", e.Message);
    }

    [Fact]
    public void The_window_of_the_active_scene_is_presented_through_its_registered_test_presenter()
    {
        var view = WindowWorld.Create<TestWindow>();
        world.Host.Step();
        FakeUtility.RegisterPresenter(() => new TestWindowFake());
        var presenter = Assert.IsType<TestWindowFake>(FakeUtility.FakePresentScene());
        Assert.True(presenter.IsPresenting);
        Assert.True(view.IsOpened);
        // The window is already in the scene, so there is nothing to wait for: the presenter is
        // done with full progress as soon as it is presented.
        Assert.True(presenter.Done);
        Assert.True(presenter.MoveNext());
        Assert.Equal(1f, presenter.Progress);
        Assert.NotNull(Camera.main);
        // A type with no registered presenter gives null, not an exception.
        Assert.Null(FakeUtility.FakePresentType(typeof(OtherWindow)));
    }

    [Fact]
    public void EnsureContent_creates_only_the_missing_services()
    {
        var camera = new GameObject("Mine") { tag = "MainCamera" }.AddComponent<Camera>();
        var ui = new GameObject("Ui").AddComponent<UIManager>();
        FakeUtility.EnsureContent();
        // The second call must find what the first one created, or the single-object checks below
        // would fail.
        FakeUtility.EnsureContent();
        Assert.Same(camera, Camera.main);
        Assert.Same(ui, Assert.Single(GameObject.FindObjectsOfType<UIManager>()));
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        Assert.Single(GameObject.FindObjectsOfType<AudioManager>());
        Assert.Equal(nameof(AudioListener), Assert.Single(GameObject.FindObjectsOfType<AudioListener>()).gameObject.name);
    }

    [Fact]
    public void The_camera_it_creates_is_the_orthographic_ui_camera()
    {
        FakeUtility.EnsureContent();
        var camera = Camera.main!;
        Assert.Equal(("Camera", true, 1024f, 1000f), (camera.gameObject.name, camera.orthographic, camera.orthographicSize, camera.farClipPlane));
        // A mask with bit 5 alone set, so the camera draws that layer and no other.
        Assert.Equal(1 << 5, camera.cullingMask);
        Assert.Equal(-100f, camera.transform.position.Z);
    }

    [Fact]
    public void After_stop_the_presenter_is_no_longer_presenting_while_the_window_closes_and_finishes_at_its_close()
    {
        // The 0.5 animation gives the window a closing phase that lasts over frames, so the state
        // between Stop and the close can be observed.
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        var presenter = new TestWindowFake();
        int finished = 0;
        presenter.Present(() => finished++);
        world.Driver.Until("open", () => view.IsOpened, 60);
        presenter.Stop();
        // The flag drops at once, but the finish callback waits for the window to be fully closed.
        Assert.False(presenter.IsPresenting);
        Assert.True(view.IsClosing);
        Assert.Equal(0, finished);
        world.Driver.Until("closed", () => view.IsClosed, 60);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_table_of_test_presenters_starts_empty_with_every_host()
    {
        FakeUtility.RegisterPresenter(() => new TestWindowFake());
        // A type can be registered once; a second registration throws and leaves the first in
        // place.
        Assert.Throws<ArgumentException>(() => FakeUtility.RegisterPresenter(() => new TestWindowFake()));
        Assert.True(FakeUtility.HasPresenter(typeof(TestWindow)));
        // The table is emptied with the change of host, not by the test. The world disposes this
        // host again afterwards.
        world.Host.Dispose();
        using var next = new HeadlessHost();
        Assert.False(FakeUtility.HasPresenter(typeof(TestWindow)));
    }
}
