/*
 * Follows page 0 of the lobby across the end of the tutorial. The same page index, presenter and
 * bottom bar button are checked first with the placeholder and then with the shop, so that the two
 * are never in place together.
 */
using Halvern.Economy;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Shop;

namespace Halvern.Tests.Economy;

/// <summary>The lobby's page 0 during the first-battle tutorial, and the shop page that takes its place after it.</summary>
public sealed class ShopPlaceholderPageTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_tutorials_lobby_shows_the_placeholder_page_and_the_lobby_after_it_the_shop()
    {
        var driver = fixture.Shell.Driver;
        var lobby = ShopSteps.Lobby(driver);
        var presenter = ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;
        var placeholder = Assert.IsType<ShopFtueView>(lobby.scrollpages!.Pages![0]);
        Assert.NotNull(presenter.ShopFtue);
        // Asking for the shop too early is an error and not a null, so callers must know that the
        // tutorial is over; ShopFtue, by contrast, turns null afterwards.
        Assert.Throws<InvalidOperationException>(() => presenter.Shop);
        Assert.Null(ShopSteps.Window<ShopView>());

        // The bottom bar's shop button still brings page 0 to rest.
        fixture.CloseNotices();
        var bottom = lobby.GetComponentInChildren<BottomBar>(true)!;
        driver.Do("tap the shop's button", () => fixture.Tap(bottom.GetButton(0)!.transform))
            .Until("the placeholder is at rest", () => placeholder.isFullScreen, 240);

        // Lobby and presenter are both fetched again, so the checks below look at the state after
        // the tutorial.
        lobby = fixture.PastTheTutorial();
        presenter = ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;
        Assert.IsType<ShopView>(lobby.scrollpages!.Pages![0]);
        Assert.Null(presenter.ShopFtue);
        Assert.Same(presenter.Shop.View, lobby.scrollpages.Pages[0]);
    }
}
