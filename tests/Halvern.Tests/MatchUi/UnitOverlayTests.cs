using Engine.Core;
using Engine.Hosting;
using Halvern.Match;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>The status bars over the battlefield: ticks, digits, warning, and their place in a live match.</summary>
public sealed class UnitOverlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private MatchUnitsView View()
    {
        host.Scenes.Register("units", MatchUnitsViewLayout.Build);
        host.Scenes.LoadScene("units", Engine.Scenes.LoadSceneMode.Additive);
        host.Step(3);
        var view = GameObject.FindObjectOfType<MatchUnitsView>(includeInactive: true)!;
        view.gameObject.SetActive(true);
        host.Step();
        return view;
    }

    private static MatchEntity Entity(int maxHealth, int health, bool human, uint level = 0)
    {
        var entity = new MatchEntity
        {
            data = new MatchEntityData(default(DllMatchEntityData)) { assetId = "grunt", level = level },
            attr = new MatchEntityAttributes { maxhealth = maxHealth, health = health },
        };
        var player = new MatchPlayer();
        player.data.isHuman = human;
        entity.player = player;
        return entity;
    }

    [Theory]
    [InlineData(1250, 2)]
    [InlineData(1000, 1)]
    [InlineData(500, 0)]
    [InlineData(0, 0)]
    public void A_bar_has_a_tick_every_500_points_below_the_maximum(int maxHealth, int ticks)
    {
        var view = View();
        var entity = Entity(maxHealth, maxHealth / 2, human: true);
        view.ShowUnit(entity);

        var bar = view.GetInfo(entity)!;
        Assert.Equal(ticks, bar.DividerCount);
    }

    [Fact]
    public void A_bar_without_maximum_health_shows_full()
    {
        var view = View();
        var entity = Entity(0, 0, human: true);
        view.ShowUnit(entity);

        var bar = view.GetInfo(entity)!;
        Assert.Equal(1f, bar.healthBarFiller!.fillAmount);
        Assert.False(bar.WarningShown);
    }

    [Theory]
    [InlineData(10500, "10500")]
    [InlineData(305, "305")]
    [InlineData(7, "7")]
    [InlineData(1000, "1000")]
    public void Health_digits_show_without_leading_zeros(int health, string text)
    {
        var bar = View().towerTemplate!;
        bar.SetHP(health);
        Assert.Equal(text, bar.HealthText);
    }

    [Theory]
    [InlineData(6u, "7")]
    [InlineData(11u, "12")]
    public void The_level_shows_one_or_two_digits(uint dataLevel, string text)
    {
        var view = View();
        var entity = Entity(100, 100, human: false, dataLevel);
        view.ShowUnit(entity);
        Assert.Equal(text, view.GetInfo(entity)!.LevelText);
    }

    [Theory]
    [InlineData(true, 400, true)]
    [InlineData(true, 401, false)]
    [InlineData(false, 100, false)]
    public void Only_an_own_unit_at_or_below_40_percent_shows_the_warning(bool human, int health, bool warning)
    {
        var view = View();
        var entity = Entity(1000, health, human);
        view.ShowUnit(entity);
        Assert.Equal(warning, view.GetInfo(entity)!.WarningShown);
    }

    [Fact]
    public void An_entity_with_a_bar_gets_no_second_one_and_a_removed_one_goes_back_to_the_pool()
    {
        var view = View();
        var first = Entity(100, 50, human: true);
        view.ShowUnit(first);
        var bar = view.GetInfo(first);
        view.ShowUnit(first);
        Assert.Equal(1, view.BarCount);

        view.RemoveUnit(first);
        var second = Entity(100, 50, human: false);
        view.ShowUnit(second);
        Assert.Same(bar, view.GetInfo(second));
        Assert.Null(bar!.Entity == first ? bar : null);
    }

    [Fact]
    public void Bars_over_an_arena_without_the_game_camera_allocate_nothing_a_frame()
    {
        host.Scenes.Register("arena", _ => Halvern.MatchUi.PlainArena.Build("gearworks"));
        host.Scenes.LoadScene("arena");
        var view = View();
        for (int i = 0; i < 10; i++)
        {
            var entity = Entity(1000, 100 * i, human: i % 2 == 0);
            entity.pos = new System.Numerics.Vector2(i - 5f, i);
            view.ShowUnit(entity);
        }
        Assert.Null(GameCamera.Current);

        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 20));
    }
}
