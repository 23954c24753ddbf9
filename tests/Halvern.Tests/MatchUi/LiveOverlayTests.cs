/*
 * Runs a real training match and reads MatchUnitsView, which holds a bar for each tracked entity
 * and counts the damage numbers it has shown. The first test plays cards until numbers in two
 * colours have appeared, then switches the preference off and expects the count to stand still.
 * The second moves the camera and checks that a standing tower's bar moves with it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Halvern.Manager;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>The overlay in a live training match: bars for towers and heroes, numbers for damage.</summary>
public sealed class LiveOverlayTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void Bars_follow_the_entities_and_damage_shows_numbers_in_the_side_colours()
    {
        var window = match.StartCombat();
        PluginManager.instance!.currentSession!.prefsManager!.ShowDamage = true;
        var view = GameObject.FindObjectOfType<MatchUnitsView>()!;
        Assert.NotNull(view);
        // The 2 stands for the two heroes. The check is a lower bound because other entities may
        // have bars as well.
        var towersAndHeroes = match.Game.GetPlayerTowers().Count + match.Game.GetEnemyTowers().Count + 2;
        Assert.True(view.BarCount >= towersAndHeroes, $"{view.BarCount} bars");
        var hero = match.Game.GetPlayerTitan()!;
        Assert.NotNull(view.GetInfo(hero));

        var colours = new List<Color>();
        // The loop ends as soon as two different colours are seen, or after 1500 frames. Every
        // 40th frame it plays the first card that is visible, ready and affordable, so that
        // fighting goes on.
        for (int frame = 0; frame < 1500 && colours.Distinct().Count() < 2; frame++)
        {
            if (frame % 40 == 0)
            {
                for (int slot = 0; slot < 4; slot++)
                {
                    if (window.deck[slot].gameObject.activeSelf && window.deck[slot].GetData() is { } card && card.commandPoints <= MatchManager.CommandPoints
                        && window.deck[slot].State == InGameActionStates.Ready)
                    {
                        match.DragCard(slot, new Vector3(-4.5f, 0f, 2.5f));
                        break;
                    }
                }
            }
            // Comparing the count across one tick tells whether LastDamage is new. If several
            // numbers appear in the same tick, just the last one's colour is recorded.
            var shown = view.DamageShown;
            match.Tick();
            if (view.DamageShown > shown)
            {
                colours.Add(view.LastDamage!.text!.color);
            }
        }

        Assert.Contains(Color.white, colours);
        Assert.Contains(Color.red, colours);
        PluginManager.instance.currentSession.prefsManager.ShowDamage = false;
        var before = view.DamageShown;
        match.Frames(200);
        Assert.Equal(before, view.DamageShown);
        Assert.All(match.Game.Entities.Where(e => e.IsDead()), e => Assert.Null(view.GetInfo(e)));
    }

    [Fact]
    public void A_standing_towers_bar_follows_the_camera_when_the_view_changes()
    {
        match.StartCombat();
        var view = GameObject.FindObjectOfType<MatchUnitsView>()!;
        var tower = match.Game.GetEnemyTowers()[0];
        var bar = view.GetInfo(tower)!;
        match.Frames(2);
        var before = bar.transform.position;

        BattlefieldCamera.Find()!.transform.position += new Vector3(2f, 0f, 0f);
        match.Frames(1);

        Assert.NotEqual(before, bar.transform.position);
        // Placing the bar again from the tower's position must change nothing, which shows that it
        // already stood where the moved camera puts it.
        var placed = bar.transform.position;
        bar.SetWorldPosition(tower.worldPos);
        Assert.Equal(placed, bar.transform.position);
    }
}
