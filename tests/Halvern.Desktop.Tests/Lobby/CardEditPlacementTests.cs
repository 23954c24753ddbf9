using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Halvern.UI.Lobby.Deck;

namespace Halvern.Desktop.Tests.Lobby;

/// <summary>
/// The card editor opened over the deck's corner cards, on a tall, a narrow and a wide screen: its buttons stay inside
/// the screen and the list, so each can be pressed.
/// </summary>
public sealed class CardEditPlacementTests
{
    // Deck slots 1 and 5 are the left column, 4 and 8 the right one.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 960)]
    [InlineData(960, 540)]
    public void The_editor_over_a_corner_deck_card_keeps_its_buttons_on_screen(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var driver = new StepDriver(host);
        var presenter = (BattleDeckTestPresenter)WindowPresentation.Present(host, nameof(BattleDeck), out var data);
        try
        {
            driver.Until("the deck page is open", () => presenter.Deck is { IsOpened: true } page && page.ActiveDeck.Length == 8, 240);
            // Every card gets the copies of its upgrade, so the editor shows its upgrade button at its left end.
            Assert.True(data.Library.ChangePlayer(p => p.Cards.ForEach(c => c.Amount = 20)));
            var page = presenter.Deck!;
            foreach (var slot in new[] { 0, 3, 4, 7 })
            {
                var tile = page.deckCollectionWidget!.Slots[slot].GetComponentInChildren<CardWidget>()!;
                driver.Until("the copies reached the page", () => tile.Card is { upgradeCardAmount: > 0 } c && c.amount >= c.upgradeCardAmount, 60);
                driver.Do($"tap the card in slot {slot + 1}", () => host.Script.Tap(RectTransformUtility.ScreenCenter(tile.gameObject)))
                    .Until("the editor over it", () => page.cardEdit!.IsVisible && page.SelectedCardId == tile.CardId, 30);
                host.Step(2);
                var edit = page.cardEdit!;
                Assert.True(edit.btnUpgrade!.gameObject.activeInHierarchy, $"slot {slot + 1}: the card can be upgraded");
                foreach (var button in new[] { edit.btnUpgrade, edit.btnSelect!, edit.btnPurchase! }.Where(b => b.gameObject.activeInHierarchy))
                {
                    var (left, right) = Span(button);
                    var screen = Span(page.GetComponentInParent<Canvas>()!.rootCanvas);
                    var list = Span(page.ScrollArea!);
                    Assert.True(left >= screen.Left - 0.5f && right <= screen.Right + 0.5f, $"slot {slot + 1} at {width}x{height}: {button.name} spans {left}..{right}, the screen {screen.Left}..{screen.Right}");
                    Assert.True(left >= list.Left - 0.5f && right <= list.Right + 0.5f, $"slot {slot + 1} at {width}x{height}: {button.name} spans {left}..{right}, the list {list.Left}..{list.Right}");
                }
            }
        }
        finally
        {
            presenter.Dispose();
            host.Dispose();
            data.Dispose();
        }
    }

    /// <summary>The left and right ends of a control in world space.</summary>
    private static (float Left, float Right) Span(Component control)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        return (corners[0].X, corners[2].X);
    }
}
