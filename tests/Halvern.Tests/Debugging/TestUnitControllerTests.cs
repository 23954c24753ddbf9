/*
 * Runs the unit sandbox without a window: the constructor loads the repository's game data, builds
 * the scene from its arena file and steps the host, and each test then scripts input, steps on and
 * reads the controller. Input takes effect only while the host steps, so a step has to come
 * between a key or click and its assert. xUnit makes a new instance for each test, so scene, host
 * and data are built and torn down every time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Rendering;
using Halvern.Debugging;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Data;
using Halvern.Tutorial;

namespace Halvern.Tests.Debugging;

/// <summary>The unit sandbox on its arena, driven by scripted keys and clicks at the units' places on screen.</summary>
public sealed class TestUnitControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the registry already points at the
    /// temporary data folder when InitFromFile is called.
    /// </summary>
    private readonly StaticDataScope scope = StaticDataScope.WithRepositoryData();
    private readonly HeadlessHost host = new();
    private readonly TestUnitController controller;

    /// <summary>
    /// The data is loaded before the scene is built from it, and the two steps let the scene start
    /// up before a test looks at it.
    /// </summary>
    public TestUnitControllerTests()
    {
        Halvern.StaticData.StaticData.InitFromFile(2);
        controller = UnitSandboxScene.Build(File.ReadAllText(Halvern.Tests.Battlefield.BattlefieldWorld.ArenaFile(UnitSandboxScene.Arena)));
        host.Step(2);
    }

    /// <summary>
    /// Teardown runs against the order of setup: the battlefield content goes first, then the host,
    /// and last the scope, which clears the registry and deletes its folder.
    /// </summary>
    public void Dispose()
    {
        BattlefieldContent.Uninstall();
        host.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Ground positions are two-dimensional, and their Y is the world's Z: (1, 2) on the ground is
    /// (1, 0, 2) in the world. The depth of the projected point is dropped.
    /// </summary>
    private Vector2 ScreenOf(Vector2 ground)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(ground.X, 0, ground.Y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Single throws when no linked unit or more than one has the asset, so these tests rely on
    /// each asset they name standing on the arena just once.
    /// </summary>
    private MatchEntity Unit(string asset) => controller.Links.Values.Single(e => e.data!.assetId == asset);

    [Fact]
    public void The_whole_roster_stands_on_the_arena_in_battlefield_pictures_and_the_local_match_drives_the_clock()
    {
        var roster = UnitSandboxScene.Roster();
        string[] expected = ["Rifleman", "Bunker", "Cogling", "Brawler", "SparkWasp", "CopperSentinel", "GearHound", "Lobber", "Gyrocopter",
            "MortarNest", "CogFoundry", "VoltAdept", "FurnaceGolem", "Zeppelin", "MiasmaAlchemist", "Commando", "Ironhide", "Vitriol",
            "Sprocket", "Watchtower", "PracticeTower", "MendingSpring", "MendingDrone", "ResinMire", "EmberImp"];
        // Both lists are sorted, so the order of the roster is free, but a missing, extra or
        // repeated unit fails the test.
        Assert.Equal(expected.Order(), roster.Select(u => u.Asset).Order());
        Assert.Equal(roster.Count, controller.Links.Count);
        foreach (var (scene, entity) in controller.Links)
        {
            Assert.True(scene.activated, entity.data!.assetId);
            Assert.NotNull(scene.UnitSprite);
            Assert.Contains(scene, BattlefieldContent.Current!.MadeOf(MatchContentKind.Unit));
            var at = roster.Single(u => u.Asset == entity.data.assetId);
            Assert.Equal(at.Enemy, entity.player!.IsEnemy());
            Assert.Equal(new Vector3(at.Position.X, 0f, at.Position.Y), scene.transform.position);
        }
        Assert.Single(GameObject.FindObjectsOfType<GameCamera>());
        Assert.True(FakeMatch.IsActive);
        Assert.NotNull(controller.Dummy);
        Assert.True(controller.Dummy!.preventDie);
        // The match clock must follow the fake match, and it is above zero because the constructor
        // has already stepped the host.
        Assert.Equal(FakeMatch.Time, MatchManager.FrameTime);
        Assert.True(FakeMatch.Time > 0);
    }

    [Fact]
    public void The_placed_units_carry_the_unit_bars_of_a_match()
    {
        host.Step(5);

        Assert.True(controller.UnitBars!.IsPresenting);
        var view = Engine.Core.GameObject.FindObjectOfType<Halvern.UI.Match.MatchUnitsView>()!;
        Assert.True(view.IsOpened);
        // The bound is a minimum, so bars beyond those of the linked units are allowed.
        Assert.True(view.BarCount >= controller.Links.Count, $"{view.BarCount} bars for {controller.Links.Count} units");
    }

    /// <summary>
    /// The keys act on the selection, so the click has to come first. D adds one hit, K kills, and
    /// S revives the same entity object. T gives the stun only because B has switched buff mode on,
    /// and applying it switches the mode off again.
    /// </summary>
    [Fact]
    public void A_click_on_a_unit_selects_it_and_the_keys_kill_spawn_damage_and_buff_it()
    {
        var brawler = Unit("Brawler");
        host.Script.Tap(ScreenOf(brawler.pos));
        host.Step(3);
        Assert.Equal(new[] { brawler }, controller.Selected);

        host.Script.PressKey(KeyCode.D);
        host.Step(3);
        Assert.Equal(1, brawler.GetScene()!.Hits);

        host.Script.PressKey(KeyCode.K);
        host.Step(3);
        Assert.True(brawler.IsDead());
        host.Script.PressKey(KeyCode.S);
        host.Step(3);
        Assert.False(brawler.IsDead());

        host.Script.PressKey(KeyCode.B);
        host.Step(3);
        Assert.True(controller.buffMode);
        host.Script.PressKey(KeyCode.T);
        host.Step(3);
        Assert.False(controller.buffMode);
        Assert.Equal("stun", Assert.Single(brawler.attr!.buffs).assetId);
        Assert.Contains("stun", brawler.BuffIds);
    }

    [Fact]
    public void The_bars_of_units_standing_still_stay_over_them_while_the_camera_plays_its_intro()
    {
        host.StepSeconds(4f);

        var view = GameObject.FindObjectOfType<Halvern.UI.Match.MatchUnitsView>()!;
        var camera = Camera.main!;
        int checkedBars = 0;
        foreach (var entity in controller.Links.Values)
        {
            // Units without a bar are skipped, so the count at the end requires at least ten
            // compared bars; without it the test would pass when there are none.
            if (view.GetInfo(entity) is not { } bar)
            {
                continue;
            }
            var unit = camera.WorldToScreenPoint(entity.worldPos);
            // Only the horizontal place is compared, within 8 units of screen space, so the height
            // of a bar above its unit is left open.
            Assert.True(Math.Abs(bar.transform.position.X - unit.X) < 8f, $"{entity.data!.assetId}: bar at x {bar.transform.position.X}, unit at {unit.X}");
            checkedBars++;
        }
        Assert.True(checkedBars >= 10, $"{checkedBars} bars");
    }

    [Fact]
    public void A_killed_unit_whose_picture_went_back_to_its_pool_comes_back_with_a_new_one()
    {
        var hound = Unit("GearHound");
        var first = hound.GetScene()!;
        host.Script.Tap(ScreenOf(hound.pos));
        host.Step(3);
        host.Script.PressKey(KeyCode.K);
        // Four seconds give the dead unit's picture time to be released: the entity then has no
        // scene, and the old scene is no longer activated.
        host.StepSeconds(4f);
        Assert.Null(hound.GetScene());
        Assert.False(first.activated);

        host.Script.PressKey(KeyCode.S);
        host.Step(3);
        Assert.False(hound.IsDead());
        Assert.True(hound.GetScene() is { activated: true, UnitSprite: not null });
        // Links is keyed by scene, so the revived entity needs an entry under its current scene.
        // The count must still equal the roster, which means that the old scene's entry may not
        // stay behind.
        Assert.Same(hound, controller.Links[hound.GetScene()!]);
        Assert.Equal(UnitSandboxScene.Roster().Count, controller.Links.Count);
    }

    /// <summary>
    /// The asset comes from the object's name without the "(2)" suffix, and the ground position
    /// from its X and Z, so (1, 0, 2) becomes (1, 2).
    /// </summary>
    [Fact]
    public void A_unit_placed_by_hand_is_bound_by_its_name_on_the_enemy_side()
    {
        var placed = new GameObject("Brawler (2)");
        placed.transform.position = new Vector3(1f, 0f, 2f);
        placed.AddComponent<MatchEntityScene>();
        host.Step(2);

        var entity = controller.Links[placed.GetComponent<MatchEntityScene>()!];
        Assert.Equal("Brawler", entity.data!.assetId);
        Assert.True(entity.player!.IsEnemy());
        Assert.Equal(new Vector2(1f, 2f), entity.pos);
    }

    /// <summary>
    /// Button 1 is the right mouse button. The target lies about 3.6 away, the length of (2, 3);
    /// eight seconds are given for the walk, and a stop within 0.3 of the point counts as arrived.
    /// </summary>
    [Fact]
    public void A_right_click_moves_the_selection_to_the_clicked_point()
    {
        var rifleman = Unit("Rifleman");
        host.Script.Tap(ScreenOf(rifleman.pos));
        host.Step(3);
        var target = rifleman.pos + new Vector2(2f, 3f);
        host.Script.PressMouse(ScreenOf(target), 1);
        host.Script.ReleaseMouse(ScreenOf(target), 1);
        host.StepSeconds(8f);

        Assert.True(Vector2.Distance(rifleman.pos, target) < 0.3f, $"the rifleman stands at {rifleman.pos}");
    }
}
