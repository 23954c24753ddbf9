/*
 * Checks how the presenter answers a dropped card, first by calling OnCardPlay directly and then
 * through a real drag on the hand. The command object is handed to the game settings before the
 * match starts, and the tests replace its Card, Energy and Play delegates once combat is reached.
 * UpdateCardData must follow a change of Card so that the presenter works with the new costs. Play
 * records what reaches the match, which separates a drop turned down by the presenter from one the
 * match refused.
 */
using System.Numerics;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Match;
using Halvern.UI.Presenter;

namespace Halvern.Tests.MatchUi;

/// <summary>The answers of the match presenter to a card dropped on the battlefield, with the energy and the match's answer set.</summary>
public sealed class PlayResultTests : IDisposable
{
    private readonly StandInCommands commands = new();
    private readonly MatchScreenFixture match;

    public PlayResultTests() => match = new MatchScreenFixture(new GameSettings { MatchCommands = commands });

    public void Dispose() => match.Dispose();

    private MatchPresenter Presenter() => ((MatchState)Halvern.Manager.PluginManager.CurrentState!).HudPresenter!;

    /// <summary>
    /// With a cost of 4, energy 3.5 is half a point short and answers with a wait of 0.7, while 3.0
    /// is a full point short and gets no wait. Two rows give invalidPosition: in one the match was
    /// asked and refused, in the other the drop missed the ground and nothing was sent.
    /// </summary>
    [Theory]
    [InlineData(0, 3.5f, 4, true, true, SpawnCardResult.soonEnoughEnergy, 0.7f, false)]
    [InlineData(0, 3.0f, 4, true, true, SpawnCardResult.notEnoughEnergy, 0f, false)]
    [InlineData(0, 4.0f, 4, true, true, SpawnCardResult.success, 0f, true)]
    [InlineData(0, 6.0f, 4, false, true, SpawnCardResult.invalidPosition, 0f, true)]
    [InlineData(0, 6.0f, 4, true, false, SpawnCardResult.invalidPosition, 0f, false)]
    [InlineData(5, 6.0f, 4, true, true, SpawnCardResult.invalidSlot, 0f, false)]
    [InlineData(-1, 6.0f, 4, true, true, SpawnCardResult.invalidSlot, 0f, false)]
    public void A_drop_is_answered_by_energy_slot_ground_and_the_match(int slot, float energy, int cost, bool accepted, bool onGround,
        SpawnCardResult expected, float delay, bool sent)
    {
        match.StartCombat();
        var presenter = Presenter();
        var calls = new List<(byte Slot, float X, float Z)>();
        commands.Card = s => new MatchCardData { assetId = "card" + s, commandPoints = cost };
        presenter.UpdateCardData();
        commands.Energy = () => energy;
        commands.Play = (s, x, z) =>
        {
            calls.Add((s, x, z));
            return accepted;
        };
        // The second point lies far off the screen, where the drop finds no battlefield.
        var screen = onGround ? MatchScreenFixture.ScreenOf(new Vector3(-4f, 0f, 8f)) : new Vector2(-5000f, -5000f);

        var result = presenter.OnCardPlay(slot, screen, out var wait);

        Assert.Equal(expected, result);
        Assert.Equal(delay, wait, 3);
        Assert.Equal(sent, calls.Count == 1);
        if (sent)
        {
            // The world point went to the screen and back through the presenter, so a small
            // tolerance is allowed.
            Assert.InRange(Vector2.Distance(new Vector2(calls[0].X, calls[0].Z), new Vector2(-4f, 8f)), 0f, 0.1f);
        }
    }

    [Fact]
    public void A_drop_while_the_display_is_stopped_sends_nothing()
    {
        match.StartCombat();
        var presenter = Presenter();
        var sent = 0;
        // Counts the call and accepts it in one expression.
        commands.Play = (_, _, _) => ++sent > 0;
        commands.Energy = () => 10f;
        presenter.Stop();

        Assert.Equal(SpawnCardResult.invalidPosition, presenter.OnCardPlay(0, MatchScreenFixture.ScreenOf(new Vector3(-4f, 0f, 8f)), out _));
        Assert.Equal(0, sent);
    }

    [Fact]
    public void A_card_short_of_half_a_point_is_locked_and_played_by_itself_a_moment_later()
    {
        var window = match.StartCombat();
        var presenter = Presenter();
        var energy = 3.5f;
        var plays = new List<int>();
        commands.Card = s => new MatchCardData { assetId = "card" + s, commandPoints = 4 };
        presenter.UpdateCardData();
        // The window gets the new cards by hand; they then pass through the Placing state, which
        // has to end before slot 0 can be dragged.
        window.CardsData = presenter.CardData.ToArray();
        commands.Energy = () => energy;
        commands.Play = (s, _, _) =>
        {
            plays.Add(s);
            return true;
        };

        Assert.True(match.Until(() => window.deck[0].State != Halvern.UI.Match.InGameActionStates.Placing, 60), "the new card is in the hand");
        // DragCard would run 13 frames before returning. Scripting the drag and polling each frame
        // catches the pending retry while it lasts.
        match.Shell.Host.Script.Drag(match.CardPoint(0), MatchScreenFixture.ScreenOf(new Vector3(-4f, 0f, 8f)), 10);
        match.Until(() => window.deck[0].RetryPending, 20);
        Assert.True(window.deck[0].RetryPending, "the play waits for the energy");
        Assert.True(window.deck[0].Locked);
        Assert.Empty(plays);

        // The Energy delegate reads this local, so the waiting card finds enough energy without
        // another drag.
        energy = 4f;
        Assert.True(match.Until(() => plays.Count == 1, 120), "played once the wait is over");
        Assert.False(window.deck[0].RetryPending);
        Assert.Equal(new[] { 0 }, plays);
    }
}
