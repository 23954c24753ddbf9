/*
 * Drags hand cards across the screen of a running training match and checks where they are played,
 * how they look on the way and when they are refused. The fixture starts the match, turns
 * battlefield points into screen points and advances frames; input goes through its host's script.
 * Playing a card needs energy, so the tests that drop an affordable one first wait for the command
 * points to fill and then pick a slot.
 */
using System.Numerics;
using Halvern.Manager;

namespace Halvern.Tests.MatchUi;

/// <summary>Hand cards dragged onto the battlefield of a live training match.</summary>
public sealed class CardPlacingTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Gives the first of the four slots that is shown, holds a card and costs no more than the
    /// current command points, or -1 if there is none. The answer holds for the present energy, so
    /// it is asked for after the wait.
    /// </summary>
    private int AffordableSlot()
    {
        var window = match.Window!;
        for (int slot = 0; slot < 4; slot++)
        {
            if (window.deck[slot].GetData() is { } card && card.commandPoints <= MatchManager.CommandPoints && window.deck[slot].gameObject.activeSelf)
            {
                return slot;
            }
        }
        return -1;
    }

    [Fact]
    public void A_card_dropped_on_a_cell_of_the_own_half_is_played_there()
    {
        var window = match.StartCombat();
        Assert.True(match.Until(() => MatchManager.CommandPoints >= 9, 400), "energy fills");
        var slot = AffordableSlot();
        Assert.True(slot >= 0);
        var before = match.EntityIds();
        // The own half has positive z; the refused drops in this class use z 0 and -8.
        var target = new Vector3(-4.5f, 0f, 8.5f);

        match.DragCard(slot, target);

        Assert.True(match.Until(() => match.NewOwnEntities(before).Count > 0, 60), "the card's units appear");
        var units = match.NewOwnEntities(before);
        // Entity positions are flat, so the target's X and Z are compared. The units may stand up
        // to 3 away, as a card can bring several around its point.
        Assert.All(units, u => Assert.InRange(Vector2.Distance(u.pos, new Vector2(target.X, target.Z)), 0f, 3f));
        // The played slot may be hidden or already refilled, but must not be on show without a
        // card.
        Assert.False(window.deck[slot].gameObject.activeSelf && window.deck[slot].GetData()?.assetId == null);
        Assert.Equal(0, window.playableArea!.grid!.AreaViewers);
    }

    [Fact]
    public void A_dragged_card_fades_and_shrinks_as_it_rises_to_the_battlefield()
    {
        var window = match.StartCombat();
        var card = window.deck[1];
        var group = card.GetComponent<Engine.UI.CanvasGroup>()!;
        var from = match.CardPoint(1);
        var to = MatchScreenFixture.ScreenOf(new Vector3(-4.5f, 0f, 8.5f));
        var script = match.Shell.Host.Script;
        script.PressMouse(from);
        var scales = new List<float>();
        for (int i = 1; i <= 12; i++)
        {
            script.MoveMouse(Vector2.Lerp(from, to, i / 12f));
            // One frame per step gives one scale sample for each twelfth of the way.
            match.Frames(1);
            scales.Add(card.transform.localScale.X);
        }

        // The second sample is taken a sixth of the way up, where the card must still be above
        // half size.
        Assert.True(scales[1] > 0.5f, $"near the hand the card is still large ({string.Join(", ", scales)})");
        for (int i = 2; i < scales.Count; i++)
        {
            Assert.True(scales[i] <= scales[i - 1] + 1e-4f, $"the card only shrinks as it rises ({string.Join(", ", scales)})");
        }
        Assert.Equal(0.05f, scales[^1], 3);
        Assert.True(group.alpha < 0.05f, "over the battlefield the preview takes over");

        // Letting go over the enemy side plays nothing, so the card has to return and regain size
        // and opacity.
        script.ReleaseMouse(MatchScreenFixture.ScreenOf(new Vector3(0f, 0f, -8f)));
        Assert.True(match.Until(() => card.transform.localScale.X > 0.99f && group.alpha > 0.99f, 120), "back in the hand at full size");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, -8f)]
    public void A_card_dropped_on_the_seam_or_an_enemy_area_is_refused_and_glides_home(float x, float z)
    {
        var window = match.StartCombat();
        Assert.True(match.Until(() => MatchManager.CommandPoints >= 9, 400), "energy fills");
        var slot = AffordableSlot();
        var card = window.deck[slot];
        var home = card.transform.position;
        var before = match.EntityIds();
        var grid = window.playableArea!.grid!;
        var overlaySeen = false;

        match.Shell.Host.Script.Drag(match.CardPoint(slot), MatchScreenFixture.ScreenOf(new Vector3(x, 0f, z)), 12);
        for (int i = 0; i < 12; i++)
        {
            // The overlay is visible only while the card is held, so it is sampled on each tick;
            // looking after the drop would miss it.
            match.Tick();
            overlaySeen |= grid.OverlayShown;
        }
        match.Frames(60);

        Assert.True(overlaySeen, "the forbidden areas show during the drag");
        Assert.False(grid.OverlayShown);
        Assert.Empty(match.NewOwnEntities(before));
        Assert.True(card.gameObject.activeSelf);
        Assert.True(Vector3.Distance(home, card.transform.position) < 2f, "back home");
    }
}
