/*
 * Checks the preview that a dragged card shows over the battlefield, and the reader of the
 * formation data behind it. The preview tests start combat, bring the energy to a known level,
 * press on a card and move it up in twelve steps, then read the card's unitPlacer before letting
 * go. The reader tests pass JSON text straight to UnitPlacer.ReadPlacementData and need no match.
 */
using System.Numerics;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Match;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.MatchUi;

/// <summary>The formation preview of a dragged card: its units in their formation, the ground ring, the formation file.</summary>
public sealed class FormationPreviewTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void A_preview_short_of_energy_counts_up_and_pops_its_text_on_each_new_point()
    {
        var window = match.StartCombat();
        // The library's energy is set low, so the preview starts short of the cost.
        var library = match.Shell.Bridge.Library.Match.Current!;
        library.Energy[Halvern.Offline.Match.OfflineMatch.Human] = 1;
        // Frames have to pass before MatchManager reports the energy set in the library.
        match.Frames(2);
        int energy = (int)MatchManager.CommandPoints;
        // A gap of two keeps the card too dear even after one more point: with energy 1 it must
        // cost at least 3, so the preview is still counting at 2.
        int slot = Array.FindIndex(window.deck, c => c.GetData() is { } d && d.commandPoints >= energy + 2);
        Assert.True(slot >= 0, $"a hand card costing two more than {energy}");
        var card = window.deck[slot];
        var script = match.Shell.Host.Script;
        var from = match.CardPoint(slot);
        var to = MatchScreenFixture.ScreenOf(new Vector3(4.5f, 0f, 8.5f));
        script.PressMouse(from);
        for (int i = 1; i <= 12; i++)
        {
            script.MoveMouse(Vector2.Lerp(from, to, i / 12f));
        }
        var placer = card.unitPlacer!;
        // Frames without match time while the drag arrives: the energy stays where it was set.
        for (int i = 0; i < 30 && !placer.activated; i++)
        {
            match.Shell.Host.Step();
        }
        var cost = card.GetData()!.commandPoints;
        // The first text has a space before the slash and an updated one has none: for a cost of
        // 3, "1 /3" becomes "2/3". Filling in the first text does not count as an update.
        Assert.Matches($"^\\d+ /{cost}$", placer.EnergyText);
        Assert.Equal(0, placer.EnergyTextUpdates);
        Assert.True(match.Until(() => placer.EnergyTextUpdates > 0, 120), "a new energy point updates the text");
        Assert.Matches($"^\\d+/{cost}$", placer.EnergyText);
        var energyGroup = placer.energyGrp!.transform;
        // The group must grow beyond 1.05 within 10 frames of the update and be back at 1 within
        // 30 more.
        Assert.True(match.Until(() => energyGroup.localScale.X > 1.05f, 10), "the text pops");
        Assert.True(match.Until(() => Math.Abs(energyGroup.localScale.X - 1f) < 1e-3f, 30), "and settles");

        script.ReleaseMouse(MatchScreenFixture.ScreenOf(new Vector3(4.5f, 0f, 8.5f)));
        match.Frames(5);
    }

    [Fact]
    public void A_dragged_unit_card_shows_its_units_in_formation_and_its_ring_until_it_is_let_go()
    {
        var window = match.StartCombat();
        Assert.True(match.Until(() => MatchManager.CommandPoints >= 9, 400), "energy fills");
        int slot = -1;
        GCard? gCard = null;
        for (int i = 0; i < 4 && slot < 0; i++)
        {
            // Takes the first card that brings more than one unit, is no totem and whose matchObj
            // has a GMatchEntity, since a single unit would show no formation.
            if (window.deck[i].GetData() is { } data && StaticRegistry.GetEntityComponent<GCard>(data.staticId) is { objectCount: > 1 } c
                && data.cardTargetType != TargetType.Totem && StaticRegistry.GetEntityComponent<GMatchEntity>(c.matchObj) is not null)
            {
                slot = i;
                gCard = c;
            }
        }
        Assert.True(slot >= 0, "a hand card with several units");
        var card = window.deck[slot];
        var script = match.Shell.Host.Script;
        var from = match.CardPoint(slot);
        var to = MatchScreenFixture.ScreenOf(new Vector3(4.5f, 0f, 8.5f));
        script.PressMouse(from);
        for (int i = 1; i <= 12; i++)
        {
            script.MoveMouse(Vector2.Lerp(from, to, i / 12f));
        }
        match.Frames(20);

        var placer = card.unitPlacer!;
        Assert.True(placer.gameObject.activeSelf, "the preview is out");
        Assert.Equal(gCard!.objectCount, placer.Units.Count);
        // Formations are stored by unit count less one, so three units use entry 2.
        var offsets = UnitPlacer.placementData[gCard.objectCount - 1];
        for (int i = 0; i < placer.Units.Count; i++)
        {
            var unit = placer.Units[i];
            Assert.Same(placer.UnitMaster, unit.transform.parent);
            // The formation's flat x and y become local x and z under UnitMaster, scaled by the
            // unit radius, so larger units stand further apart.
            var expected = new Vector3(offsets[i].X, 0f, offsets[i].Y) * placer.UnitRadius;
            Assert.True(Vector3.Distance(expected, unit.transform.localPosition) < 1e-4f, $"unit {i} at {unit.transform.localPosition}, expected {expected}");
        }
        Assert.True(Vector3.Distance(placer.GroundPoint, placer.UnitMaster!.position) < 1e-4f, "the units stand under the preview");
        Assert.NotNull(placer.PlacingEffect);
        // The effect object exists for any card, but its ring is shown only if the card has an
        // effect radius above zero.
        Assert.Equal(card.GetData()!.effectRadius > 0, placer.PlacingEffect!.Shown);

        script.ReleaseMouse(to);
        match.Frames(5);
        // Letting go must empty the preview, or its units would stay on the field beside the real
        // ones.
        Assert.Empty(placer.Units);
    }

    [Fact]
    public void The_formation_file_fills_each_size_and_a_missing_size_is_empty()
    {
        // The largest size, 3, sets the table length, and size n goes to entry n - 1 whatever the
        // order of the list. Size 2 is missing, so entry 1 is an empty array and not null.
        var table = UnitPlacer.ReadPlacementData("""
            { "datas": [
                { "size": 3, "positions": [ { "x": 1, "y": 0 }, { "x": -1, "y": 0 }, { "x": 0, "y": 1 } ] },
                { "size": 1, "positions": [ { "x": 0, "y": 0 } ] } ],
              "reversed": [] }
            """, "test");

        Assert.Equal(3, table.Length);
        Assert.Equal([Vector2.Zero], table[0]);
        Assert.Empty(table[1]);
        Assert.Equal([new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1)], table[2]);
    }

    /// <summary>
    /// Sizes outside 1 to 64 are rejected; as the largest size sets the table length, 100000 would
    /// otherwise ask for a table that long.
    /// </summary>
    [Theory]
    [InlineData("[]", "no list \"datas\"")]
    [InlineData("{ \"datas\": [ { \"size\": 0, \"positions\": [] } ] }", "datas[0] has no size of 1 to 64")]
    [InlineData("{ \"datas\": [ { \"size\": 100000, \"positions\": [] } ] }", "datas[0] has no size of 1 to 64")]
    [InlineData("{ \"datas\": [ { \"size\": 2 } ] }", "datas[0] has no list \"positions\"")]
    [InlineData("{ \"datas\": [ { \"size\": 1, \"positions\": [ { \"x\": \"a\", \"y\": 0 } ] } ] }", "datas[0].positions[0] needs numbers")]
    [InlineData("{ \"datas\": ", "no JSON")]
    public void A_malformed_formation_file_says_what_and_where(string json, string message)
    {
        // Assert.Throws accepts the exact type only, so even the truncated JSON must surface as a
        // FormatException and not as the parser's own exception. The message carries the given
        // source name as well as the place of the error.
        var error = Assert.Throws<FormatException>(() => UnitPlacer.ReadPlacementData(json, "content/placement"));
        Assert.Contains("content/placement", error.Message);
        Assert.Contains(message, error.Message);
    }
}
