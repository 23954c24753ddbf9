/*
 * Runs the login loading presenter against a registered, empty login scene and samples its
 * progress bar on each poll until the loader is done and the presenter has stopped. The samples
 * are then checked as a sequence.
 */
using Engine.Core;
using Halvern.Tests.Windows;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.Account;

/// <summary>The login scene's load behind the loading screen: the bar from empty to full, the login window loaded, then it stops.</summary>
public sealed class LoginLoadingPresenterTests : IDisposable
{
    private readonly PopupWorld world = new();

    public LoginLoadingPresenterTests() => world.Host.Scenes.Register(HalvernGame.LoginScene, _ => { });

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_bar_fills_from_empty_the_login_window_loads_and_the_presenter_stops()
    {
        var presenter = new LoginLoadingPresenter(world.Manager);
        var bars = new List<float>();

        presenter.Present();
        world.Driver.Until("the load is over", () =>
        {
            // Sampled before the end is tested, so the final value is recorded too; polls without
            // a view add nothing.
            if (presenter.View is { } screen)
            {
                bars.Add(screen.Progression);
            }
            return presenter.Loader is { Done: true } && !presenter.IsPresenting;
        }, 600);

        Assert.Equal(0f, bars[0]);
        Assert.Equal(1f, bars[^1]);
        // Equal to its own sorted copy means the bar never moves back.
        Assert.Equal(bars.Order(), bars);
        Assert.NotNull(GameObject.FindObjectOfType<LoginWindow>(includeInactive: true));
        presenter.Dispose();
    }
}
