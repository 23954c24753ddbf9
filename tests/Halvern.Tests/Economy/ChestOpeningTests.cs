using System.Numerics;
using Engine.UI;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Halvern.Tests.Economy;

/// <summary>Chests opened through the real managers and the offline library, driven frame by frame with taps at the controls.</summary>
public sealed class ChestOpeningTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    private IViewManager Views => PluginManager.instance!.gameInitialization!.viewManager;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_footlocker_jumps_opens_deals_its_cards_and_a_new_card_pauses_the_table_for_its_reveal()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => Engine.Core.GameObject.Find("LobbyWindow")?.GetComponent<Halvern.UI.Lobby.LobbyWindow>() is { IsOpened: true }, 200);
        var presenter = new ChestRewardOpenPresenter(Views, fixture.Lobby, fixture.Lobby, 0, new Vector2(200f, 400f));
        var finished = false;
        presenter.Present(() => finished = true);
        driver.Until("the chest window is set up", () => presenter.View is { } v && !v.IsClosed, 60);
        var view = presenter.View!;
        driver.Until("the chest picture arrived", () => view.Chest is not null, 60);
        var chest = view.Chest!;
        Assert.Equal("chest04", chest.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        driver.Until("the chest started its jump", () => chest.ChestPosition != Vector2.Zero, 30);
        driver.Until("the lid is open", () => chest.LidOpen, 120);
        driver.Until("all cards dealt", () => view.CurrentState is PopupChestOpen.FlipState, 120);

        var items = view.Cards.Select(c => (c.Item!.id, c.Item.amount)).ToArray();
        Assert.Equal((51ul, 60), items[0]);
        Assert.Equal(5, items.Length);
        const ulong lobber = 709;
        Assert.Equal(lobber, items[^1].id);
        Assert.Equal(string.Empty, LobbyManager.RewardsData!.rewards[0].assetId);

        // The first card by hand: gold shows no reveal.
        driver.Wait(40);
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(view.Cards[0].gameObject));
        driver.Until("the gold card flipped", () => view.Cards[0].Flipped, 60);
        Assert.Null(presenter.NewCard);

        // The Lobber was not owned before: flipping it pauses the table for its reveal.
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(view.Cards[^1].gameObject));
        driver.Until("the reveal opened", () => presenter.NewCard?.View is { IsOpening: true } or { IsOpened: true } || presenter.NewCard?.View?.IsRevealed == true, 60);
        Assert.False(view.enabled);
        var reveal = presenter.NewCard!.View!;
        driver.Until("the card is revealed", () => reveal.IsRevealed, 120).Wait(2);
        fixture.Shell.Host.Script.Tap(new Vector2(10f, 10f));
        driver.Until("the reveal closed", () => reveal.IsClosed, 120);
        Assert.True(view.enabled);

        // Flip-all turns the three commons; a tap on the finished table closes it.
        driver.Until("the table takes input again", () => view.Interactable, 10);
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(view.flipAllButton!.gameObject));
        driver.Until("the table is complete", () => view.CurrentState is PopupChestOpen.CompleteState, 120);
        Assert.All(view.Cards, c => Assert.True(c.Flipped));
        driver.Wait(2);
        fixture.Shell.Host.Script.Tap(new Vector2(10f, 10f));
        driver.Until("the chest window closed", () => finished, 120);
        presenter.Dispose();
    }
}
