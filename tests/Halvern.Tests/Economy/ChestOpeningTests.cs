using System.Numerics;
using Engine.UI;
using Halvern.Economy;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;

namespace Halvern.Tests.Economy;

/// <summary>Chests opened through the real managers and the offline library, driven frame by frame with taps at the controls.</summary>
public sealed class ChestOpeningTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    private static System.Text.Json.JsonElement Property(System.Text.Json.JsonElement element, string name) =>
        element.EnumerateObject().First(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)).Value;

    private void CloseWelcomeMail()
    {
        fixture.Until("the welcome mail", () => Halvern.Tests.Lobby.LobbyGreetings.Opened() is not null, 120);
        while (Halvern.Tests.Lobby.LobbyGreetings.Opened() is { } notice)
        {
            fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(notice.Close.gameObject));
            fixture.Until("the notice closed", () => notice.Window.IsClosed, 60);
            fixture.Step(10);
        }
    }

    [Fact]
    public void The_footlocker_jumps_opens_deals_its_cards_and_a_new_card_pauses_the_table_for_its_reveal()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => Engine.Core.GameObject.Find("LobbyWindow")?.GetComponent<Halvern.UI.Lobby.LobbyWindow>() is { IsOpened: true }, 200);

        // The ready footlocker stands highlighted in slot 0 of the battle page.
        var slot = (RewardChestWidget)Engine.Core.GameObject.FindObjectOfType<Halvern.UI.Lobby.Main.BattleView>()!.chestSlots!.Find(0)!;
        driver.Until("slot 0 shows its chest", () => slot.ChestVisual is not null && slot.State == ChestSlotWidget.SlotState.Open, 120).Wait(10);
        Assert.Equal(Engine.Animation.NameHash.Of("Highlight"), slot.ChestVisual!.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash);

        // A tap on the slot opens it through the battle page.
        CloseWelcomeMail();
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(slot.gameObject));
        PopupChestOpen? Table() => Engine.Core.GameObject.FindObjectOfType<PopupChestOpen>();
        PopupRewardNewCard? Reveal() => Engine.Core.GameObject.FindObjectOfType<PopupRewardNewCard>();
        driver.Until("the chest window is set up", () => Table() is { IsClosed: false }, 60);
        var view = Table()!;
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

        // Each card turns with the sound of its kind.
        Assert.Equal(PopupChestOpen.GoldFlipSound, view.Cards[0].goldSound?.name);
        Assert.Equal(PopupChestOpen.RarityFlipSounds, view.Cards[^1].cardRaritySound.Select(e => e?.name));

        // The first card by hand: gold shows no reveal.
        driver.Wait(40);
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(view.Cards[0].gameObject));
        driver.Until("the gold card flipped", () => view.Cards[0].Flipped, 60);
        Assert.True(Reveal() is null or { IsClosed: true });

        // The Lobber was not owned before: flipping it pauses the table for its reveal.
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(view.Cards[^1].gameObject));
        driver.Until("the reveal opened", () => Reveal() is { IsOpening: true } or { IsOpened: true } or { IsRevealed: true }, 60);
        Assert.False(view.enabled);
        var reveal = Reveal()!;
        driver.Until("the card is revealed", () => reveal.IsRevealed, 120).Wait(2);
        fixture.Shell.Host.Script.Tap(new Vector2(10f, 10f));
        driver.Until("the reveal closed", () => reveal.IsClosed, 120);
        Assert.True(view.enabled);

        // Flip-all turns the three commons; a tap on the finished table closes it.
        driver.Until("the table takes input again", () => view.Interactable, 10);
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(view.flipAllButton!.gameObject));
        driver.Until("the table is complete", () => view.CurrentState is PopupChestOpen.CompleteState, 120);
        Assert.All(view.Cards, c => Assert.True(c.Flipped));
        // Nothing is left to flip: no flip-all, and the hint says how to leave.
        Assert.False(view.flipAllButton.gameObject.activeSelf);
        Assert.True(view.hint!.activeSelf);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "tap_to_continue", "text"), view.hint.GetComponent<Engine.UI.Text>()!.text);
        driver.Wait(2);
        fixture.Shell.Host.Script.Tap(new Vector2(10f, 10f));
        driver.Until("the chest window closed", () => view.IsClosed, 120);
        driver.Until("slot 0 is empty", () => slot.State == ChestSlotWidget.SlotState.Empty && slot.ChestVisual is null, 30);

        // The grant was saved before its answer: what a restarted library reads holds slot 0 empty.
        fixture.Library.Dispose();
        using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(fixture.Library.SavePathFor("dev-user")));
        var slot0 = Property(Property(save.RootElement, "rewards")[0], "chest");
        Assert.Equal(0ul, slot0.GetUInt64());
    }
}
