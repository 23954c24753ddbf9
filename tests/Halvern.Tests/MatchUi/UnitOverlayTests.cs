/*
 * Checks the bars a MatchUnitsView puts over units, the alerts it lays on the ground and, apart
 * from the view, a PlayerLifeWidget, all on a headless host. Most tests build a unit with Entity,
 * pass it to ShowUnit and read the bar back with GetInfo. Tests about positions load the arena
 * first and the view on top of it, then compare where the bar is on screen with where the figure's
 * head should be. Frames pass through host.Step, so a change that needs a frame is checked only
 * after one.
 */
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

    /// <summary>
    /// Loads the view additively, so an arena loaded earlier stays in place. The steps give the
    /// load time to finish before the search, which includes inactive objects because the view may
    /// not be active yet. The last step gives it a frame while active.
    /// </summary>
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

    /// <summary>
    /// Builds a unit without a running match. The owner's isHuman decides which side the bar
    /// belongs to, and level is the stored value, which is one below the level shown.
    /// </summary>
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

    /// <summary>
    /// A tick stands at each multiple of 500 strictly below the maximum. 1250 has ticks at 500 and
    /// 1000; 1000 has one at 500, since the one at 1000 would fall on the bar's end; 500 has none
    /// for the same reason.
    /// </summary>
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
        // Zero of zero gives no usable fraction, so the bar has to choose. It shows full and
        // leaves the warning off, even for an own unit with no health.
        var entity = Entity(0, 0, human: true);
        view.ShowUnit(entity);

        var bar = view.GetInfo(entity)!;
        Assert.Equal(1f, bar.healthBarFiller!.fillAmount);
        Assert.False(bar.WarningShown);
    }

    /// <summary>
    /// Only leading zeros go. Those inside or at the end of a number must stay, as in 305 and 1000.
    /// </summary>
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

    /// <summary>
    /// The stored level counts from zero: 6 reads 7 with one digit, and 11 reads 12 with two.
    /// </summary>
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

    /// <summary>
    /// 400 of 1000 is exactly 40 percent and still warns, while 401 does not. An enemy at 10
    /// percent shows no warning, because the side is part of the condition.
    /// </summary>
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
        // Gives null once the bar has let go of the first entity. A reused bar still bound to it
        // would come back as itself and fail the check.
        Assert.Null(bar!.Entity == first ? bar : null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // every unit hit every frame: health bars and digits rewritten
    public void Bars_over_an_arena_without_the_game_camera_allocate_nothing_a_frame(bool hits)
    {
        host.Scenes.Register("arena", _ => Halvern.MatchUi.PlainArena.Build("gearworks"));
        host.Scenes.LoadScene("arena");
        var view = View();
        var entities = new List<MatchEntity>();
        for (int i = 0; i < 10; i++)
        {
            // Health starts far above what the hits can take away, so no unit dies during the
            // measurement. Alternating the side puts own and enemy bars in the same frame.
            var entity = Entity(100_000, 90_000 + 100 * i, human: i % 2 == 0);
            entity.pos = new System.Numerics.Vector2(i - 5f, i);
            // Heroes' bars write their health in digits too.
            if (i < 2)
            {
                view.ShowHero(entity);
            }
            else
            {
                view.ShowUnit(entity);
            }
            entities.Add(entity);
        }
        // States the precondition: the arena brings no GameCamera, so the bars are placed without
        // one.
        Assert.Null(GameCamera.Current);
        void Frame()
        {
            for (int i = 0; hits && i < entities.Count; i++)
            {
                entities[i].attr!.health -= 7;
                // Hands the entity its own attributes object again, so the test creates no new one
                // inside the measured frame.
                entities[i].UpdateAttributes(entities[i].attr!);
            }
            host.Step();
        }

        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(Frame, callsPerRound: 20));
        // Proves that the hits took place. At 7 points a frame, health below 90,000 - 1,400 =
        // 88,600 means more than 200 frames ran with hits.
        Assert.True(!hits || entities[0].attr!.health < 90_000 - 7 * 200);
    }

    private void Arena()
    {
        host.Scenes.Register("arena", _ => Halvern.MatchUi.PlainArena.Build("gearworks"));
        host.Scenes.LoadScene("arena");
    }

    /// <summary>
    /// Gives the entity a figure with its own bar height. The offset is set before the entity
    /// receives the scene, so it is in place whenever it is first read.
    /// </summary>
    private static MatchEntityScene Figure(MatchEntity entity, float statusBarOffset)
    {
        var scene = new GameObject("figure").AddComponent<MatchEntityScene>();
        scene.statusBarOffset = statusBarOffset;
        entity.SetSceneData(scene);
        return scene;
    }

    /// <summary>
    /// Projects the bar with the event camera of its root canvas, which brings it into the same
    /// screen coordinates as HeadOf.
    /// </summary>
    private static System.Numerics.Vector2 ScreenOf(UnitInfo bar) =>
        Engine.UI.RectTransformUtility.WorldToScreenPoint(bar.GetComponentInParent<Engine.UI.Canvas>()!.rootCanvas.eventCamera, bar.transform.position);

    /// <summary>
    /// Raises the point along the camera's own up axis, not the world's, so the height runs
    /// straight up the screen even when the camera is tilted. The depth is dropped, leaving only
    /// the screen position.
    /// </summary>
    private static System.Numerics.Vector2 HeadOf(MatchEntity entity, float height)
    {
        var camera = BattlefieldCamera.Find()!;
        var p = camera.WorldToScreenPoint(entity.worldPos + camera.transform.up * height);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(1.8f)]
    [InlineData(2.2f)]
    public void A_bar_stands_at_its_figures_own_height_and_moves_up_when_the_figure_arrives(float height)
    {
        Arena();
        var view = View();
        var entity = Entity(1000, 500, human: false);
        entity.pos = new System.Numerics.Vector2(2f, -6f);
        view.ShowUnit(entity);
        var bar = view.GetInfo(entity)!;
        // Without a figure the bar stands at the entity's own position, height 0, to within one
        // pixel.
        Assert.InRange(System.Numerics.Vector2.Distance(HeadOf(entity, 0f), ScreenOf(bar)), 0f, 1f);

        Figure(entity, height);
        // The bar takes up the figure's height on the next frame. Two different heights show that
        // the value comes from the figure and is not fixed.
        host.Step();

        Assert.InRange(System.Numerics.Vector2.Distance(HeadOf(entity, height), ScreenOf(bar)), 0f, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_side_shows_only_its_own_marks(bool human)
    {
        var view = View();
        var entity = Entity(1000, 1000, human);
        view.ShowUnit(entity);
        var bar = view.GetInfo(entity)!;

        Assert.All(bar.playerTeam, o => Assert.Equal(human, o!.activeSelf));
        Assert.All(bar.enemyTeam, o => Assert.Equal(!human, o!.activeSelf));
        // Assert.All passes on an empty list, so these two checks are what gives the ones above
        // their meaning.
        Assert.NotEmpty(bar.playerTeam);
        Assert.NotEmpty(bar.enemyTeam);
    }

    [Fact]
    public void Area_alerts_lie_on_the_ground_at_the_radius_and_come_back_from_their_pool()
    {
        Arena();
        var view = View();
        view.ShowAreaDamage(new System.Numerics.Vector3(3f, 0f, -4f), 2.5f);
        var alert = view.LastAreaAlert!;

        // With no canvas above it, the alert lies in the world and its position is a world
        // position.
        Assert.Null(alert.GetComponentInParent<Engine.UI.Canvas>());
        Assert.Equal(new System.Numerics.Vector3(3f, 0f, -4f), alert.transform.position);
        Assert.All(alert.circles, c => Assert.Equal(2.5f, c.Radius));
        // The scale is the diameter: a radius of 2.5 gives 5.
        Assert.All(alert.circles, c => Assert.Equal(5f, c.transform.localScale.X, 3));

        // Turns the lifetime from seconds into frames at 60 a second, with 10 more as a margin for
        // the alert to switch off.
        host.Step((int)(AlertAOEDamage.Lifetime * 60f) + 10);
        Assert.False(alert.gameObject.activeSelf);
        view.ShowAreaDamage(new System.Numerics.Vector3(-1f, 0f, 2f), 1f);
        Assert.Same(alert, view.LastAreaAlert);
        // The pooled alert must take the new radius; 2.5 left over from its first use would fail
        // here.
        Assert.All(alert.circles, c => Assert.Equal(1f, c.Radius));
    }

    [Fact]
    public void A_life_bar_lingers_at_the_old_fill_after_a_loss_and_then_catches_up()
    {
        var go = new GameObject("life", rectTransform: true);
        var life = go.AddComponent<PlayerLifeWidget>();
        life.lifebar = new GameObject("bar", rectTransform: true).AddComponent<Engine.UI.Image>();
        life.damageBar = new GameObject("damage", rectTransform: true).AddComponent<Engine.UI.Image>();
        life.edge = new GameObject("edge", rectTransform: true).AddComponent<Engine.UI.Image>();
        life.lifePoints = new GameObject("points", rectTransform: true).AddComponent<Engine.UI.Text>();
        life.lifebar.rectTransform.sizeDelta = new System.Numerics.Vector2(200f, 20f);
        life.MaxHealth = 1000;
        life.Health = 1000;
        // Sets the trailing bar full by hand, so the test starts from a settled state and the loss
        // below is the only change.
        life.damageBar.fillAmount = 1f;
        Assert.False(life.edge.enabled);

        life.Health = 750;
        Assert.Equal(0.75f, life.lifebar.fillAmount);
        Assert.Equal("750/1000", life.lifePoints.text);
        Assert.True(life.edge.enabled);
        // The edge sits at the end of the fill: 0.75 of the 200 wide bar is 150. At full health it
        // was hidden.
        Assert.Equal(150f, life.edge.rectTransform.localPosition.X, 3);
        // After 10 frames the trailing bar has not moved yet. After 50 in all it has landed
        // exactly on the new fill.
        host.Step(10);
        Assert.Equal(1f, life.damageBar.fillAmount);
        host.Step(40);
        Assert.Equal(0.75f, life.damageBar.fillAmount);
    }
}
