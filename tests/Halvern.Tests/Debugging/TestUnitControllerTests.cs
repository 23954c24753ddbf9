using System.Numerics;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Rendering;
using Halvern.Debugging;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Data;
using Halvern.Tutorial;

namespace Halvern.Tests.Debugging;

/// <summary>The unit sandbox driven by scripted keys and clicks at the units' places on screen.</summary>
public sealed class TestUnitControllerTests : IDisposable
{
    private readonly StaticDataScope scope = StaticDataScope.WithRepositoryData();
    private readonly HeadlessHost host = new();
    private readonly TestUnitController controller;

    public TestUnitControllerTests()
    {
        Halvern.StaticData.StaticData.InitFromFile(2);
        MatchManager.Reset();
        MatchContent.Reset();
        MatchContent.source = MatchContent.Plain;
        controller = UnitSandboxScene.Build();
        host.Step(2);
    }

    public void Dispose()
    {
        host.Dispose();
        MatchManager.Reset();
        MatchContent.Reset();
        scope.Dispose();
    }

    private Vector2 ScreenOf(Vector2 ground)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(ground.X, 0, ground.Y));
        return new Vector2(p.X, p.Y);
    }

    private MatchEntity Unit(string asset) => controller.Links.Values.Single(e => e.data!.assetId == asset);

    [Fact]
    public void The_placed_units_are_bound_and_the_local_match_drives_the_clock()
    {
        Assert.Equal(3, controller.Links.Count);
        Assert.True(FakeMatch.IsActive);
        Assert.NotNull(controller.Dummy);
        Assert.True(controller.Dummy!.preventDie);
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
        Assert.True(view.BarCount >= controller.Links.Count, $"{view.BarCount} bars for {controller.Links.Count} units");
    }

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
    public void A_right_click_moves_the_selection_to_the_clicked_point()
    {
        var rifleman = Unit("Rifleman");
        host.Script.Tap(ScreenOf(rifleman.pos));
        host.Step(3);
        var target = new Vector2(-3f, 3f);
        host.Script.PressMouse(ScreenOf(target), 1);
        host.Script.ReleaseMouse(ScreenOf(target), 1);
        host.StepSeconds(8f);

        Assert.True(Vector2.Distance(rifleman.pos, target) < 0.3f, $"the rifleman stands at {rifleman.pos}");
    }
}
