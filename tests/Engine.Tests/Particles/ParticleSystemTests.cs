using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Frame = 0.0625f;
    private readonly HeadlessHost host = new(200, 100);

    public ParticleSystemTests()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool renderer = true)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.5f;
        ps.main.playOnAwake = false;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.None;
        if (renderer)
        {
            go.AddComponent<ParticleSystemRenderer>();
        }
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_then_go()
    {
        var ps = Make();
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
        host.Step(15, Frame);
        Assert.Equal(5, ps.particleCount);
        host.Step(2, Frame);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Rate_over_time_and_bursts_emit_while_playing()
    {
        var ps = Make(p =>
        {
            p.main.duration = 1f;
            p.main.loop = false;
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 8f;
            p.emission.SetBursts(new[] { new ParticleBurst(0.5f, 3) });
        });
        ps.Play();
        host.Step(8, Frame);   // half a second: 4 by rate, 3 by the burst
        Assert.Equal(7, ps.particleCount);
        host.Step(12, Frame);  // past the end of the one cycle: emission stops at 8 + 3
        Assert.Equal(11, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
    }

    [Fact]
    public void Gravity_speed_and_colour_over_life_reach_the_drawn_quads()
    {
        var ps = Make(p =>
        {
            p.main.gravityModifier = 1f;
            p.main.startSpeed = 2f;
            p.main.startColor = Color.red;
            p.colorOverLifetime.enabled = true;
            var fade = new Gradient();
            fade.SetKeys(new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(Color.white, 1) }, new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) });
            p.colorOverLifetime.color = fade;
        });
        ps.Emit(1);
        host.Step(8, Frame);
        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        Assert.Equal(1f, buffer[0].position.Z, 3);        // along forward at 2 units a second
        Assert.True(buffer[0].velocity.Y < -4f, $"falling at {buffer[0].velocity.Y}");
        var v = host.Recorder.LastVertices;
        Assert.Equal(4, v.Count);
        Assert.Equal(255, v[0].color.r);
        Assert.InRange(v[0].color.a, 120, 136);           // half-way through its life
    }

    [Fact]
    public void Particles_read_and_written_back_keep_what_was_changed()
    {
        var ps = Make();
        ps.Emit(3);
        var buffer = new Particle[3];
        int n = ps.GetParticles(buffer);
        buffer[0].remainingLifetime = -1f;                // removed
        buffer[1].velocity = new Vector3(16, 0, 0);
        buffer[2].position = new Vector3(0, 5, 0);
        buffer[2].startLifetime = 10f;
        ps.SetParticles(buffer, n);
        host.Step(1, Frame);
        Assert.Equal(2, ps.GetParticles(buffer));
        Assert.Equal(1f, buffer[0].position.X, 3);
        Assert.Equal(5f, buffer[1].position.Y, 3);
    }

    [Fact]
    public void A_collision_plane_bounces_falling_particles()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -1, 0);
        var ps = Make(p =>
        {
            p.main.gravityModifier = 1f;
            p.main.startLifetime = 5f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.collision.enabled = true;
            p.collision.bounce = 0.5f;
            p.collision.AddPlane(ground.transform);
        });
        ps.Emit(1);
        var buffer = new Particle[1];
        float lowest = float.PositiveInfinity;
        bool rose = false;
        for (int i = 0; i < 40; i++)
        {
            host.Step(1, Frame);
            ps.GetParticles(buffer);
            lowest = MathF.Min(lowest, buffer[0].position.Y);
            rose |= buffer[0].velocity.Y > 0f;
        }
        Assert.True(rose, "the particle never bounced");
        Assert.True(lowest >= -1f + 0.25f - 1e-3f, $"sank to {lowest}");
    }

    [Theory]
    [InlineData(ParticleSystemCullingMode.Automatic, false, 3)]
    [InlineData(ParticleSystemCullingMode.AlwaysSimulate, false, 0)]
    [InlineData(ParticleSystemCullingMode.Automatic, true, 0)]
    public void Hidden_systems_pause_unless_told_to_simulate(ParticleSystemCullingMode mode, bool visible, int left)
    {
        var ps = Make(p => p.main.cullingMode = mode);
        ps.GetComponent<ParticleSystemRenderer>()!.isVisible = visible;
        ps.Emit(3);
        host.Step(20, Frame);
        Assert.Equal(left, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_system_destroys_itself_when_its_last_particle_died()
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.25f;
            p.main.loop = false;
            p.main.startLifetime = 0.5f;
            p.main.stopAction = ParticleSystemStopAction.Destroy;
            p.emission.SetBursts(new[] { new ParticleBurst(0f, 4) });
        });
        var go = ps.gameObject;
        ps.Play();
        host.Step(4, Frame);
        Assert.True(ps.isPlaying);
        Assert.False(go.IsDestroyed);
        host.Step(12, Frame);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Sorting_order_puts_particles_over_sprites()
    {
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(new Texture(2, 2, "s"));
        sprite.sortingOrder = 5;
        var ps = Make();
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.sortingOrder = 10;
        var tex = new Texture(2, 2, "spark");
        r.sharedMaterial = new Material("Sprites/Default") { mainTexture = tex };
        ps.Emit(2);
        host.Step(1, Frame);
        Assert.Equal("spark", host.Recorder.LastBatches[^1].texture!.Name);
        r.sortingOrder = 0;
        host.Step(1, Frame);
        Assert.Equal("spark", host.Recorder.LastBatches[0].texture!.Name);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        var ps = Make(p =>
        {
            p.main.startLifetime = 2f;
            p.main.startSpeed = new MinMaxCurve(1f, 3f);
            p.emission.rateOverTime = 100f;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.Between(Color.white, Color.clear);
        });
        ps.Play();
        host.Recorder.KeepCopies = false;
        host.Step(60, Frame);
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => host.Step(1, Frame), callsPerRound: 10, rounds: 3, warmupCalls: 0));
        Assert.InRange(ps.particleCount, 150, 250);
    }
}
