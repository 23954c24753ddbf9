using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public PhysicsTests()
    {
        LayerMask.Define(8, "Units");
        LayerMask.Define(9, "Ground");
    }

    public void Dispose() => host.Dispose();

    private sealed class Contacts : Behaviour
    {
        public readonly List<string> Log = new();

        public void OnTriggerEnter(Collider other) => Log.Add($"enter {other.name}");
        public void OnTriggerExit(Collider other) => Log.Add($"exit {other.name}");
    }

    /// <summary>A box unit at x = 0, a sphere unit at x = 5, a ground plane at y = 0 (all 10 units in front of the ray origin).</summary>
    private static void Scene()
    {
        var box = new GameObject("box") { layer = 8, tag = "Tower" };
        box.transform.position = new Vector3(0, 1, 0);
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var ball = new GameObject("ball") { layer = 8, tag = "Unit" };
        ball.transform.position = new Vector3(5, 1, 0);
        ball.AddComponent<SphereCollider>().radius = 1f;
        var ground = new GameObject("ground") { layer = 9, tag = "Ground" };
        ground.AddComponent<PlaneCollider>();
        var hidden = new GameObject("hidden") { layer = 2 };
        hidden.transform.position = new Vector3(-5, 1, 0);
        hidden.AddComponent<SphereCollider>();
    }

    public static TheoryData<string, Vector3, Vector3, float, string[], string?, float> Casts => new()
    {
        { "box face from the front", new Vector3(0, 1, -10), Vector3.UnitZ, 100f, ["Units"], "box", 9f },
        { "sphere from the front", new Vector3(5, 1, -10), Vector3.UnitZ, 100f, ["Units"], "ball", 9f },
        { "too short to reach", new Vector3(5, 1, -10), Vector3.UnitZ, 5f, ["Units"], null, 0f },
        { "ground straight down", new Vector3(2, 10, 0), -Vector3.UnitY, 100f, ["Ground"], "ground", 10f },
        { "ground is not in the unit mask", new Vector3(2, 10, 0), -Vector3.UnitY, 100f, ["Units"], null, 0f },
        { "nearest of two along the way", new Vector3(-10, 1, 0), Vector3.UnitX, 100f, ["Units"], "box", 9f },
        { "ignore raycast layer is skipped by default", new Vector3(-5, 1, -10), Vector3.UnitZ, 100f, ["Units", "Ground"], null, 0f },
        { "misses beside the box", new Vector3(2.5f, 1, -10), Vector3.UnitZ, 100f, ["Units"], null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Raycasts_hit_and_miss_by_layer(string what, Vector3 origin, Vector3 direction, float length, string[] layers, string? expected, float distance)
    {
        Scene();
        bool hit = Engine.Physics.Physics.Raycast(new Ray(origin, direction), out var h, length, LayerMask.GetMask(layers));
        Assert.True(hit == (expected is not null), $"{what}: hit {h.gameObject?.name}");
        if (expected is not null)
        {
            Assert.Equal(expected, h.gameObject!.name);
            Assert.Equal(distance, h.distance, 3);
            Assert.Equal(h.collider!.tag, h.tag);
            Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), h.point) < 1e-3f);
            Assert.True(Vector3.Dot(h.normal, direction) < 0f, "the normal faces the ray");
        }
    }

    [Fact]
    public void Turned_and_scaled_boxes_are_hit_where_they_are()
    {
        var go = new GameObject("turned");
        go.transform.rotation = QuaternionUtil.Euler(0, 45, 0);
        go.transform.localScale = new Vector3(2, 1, 2);
        go.AddComponent<BoxCollider>();
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var h));
        Assert.Equal(10f - MathF.Sqrt(2f), h.distance, 3);   // the corner of a 2x2 square turned by 45 degrees
        Assert.Single(Engine.Physics.Physics.RaycastAll(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ)));
    }

    [Fact]
    public void A_camera_ray_through_the_screen_finds_the_ground_point()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.rotation = QuaternionUtil.Euler(45, 0, 0);
        var target = new Vector3(3, 0, 2);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        Assert.True(Engine.Physics.Physics.IntersectGround(ray, 0f, out var p));
        Assert.True(Vector3.Distance(target, p) < 1e-3f, $"ground point {p}");
        Assert.False(Engine.Physics.Physics.IntersectGround(new Ray(Vector3.One, Vector3.UnitY), 0f, out _));
    }

    [Fact]
    public void Sphere_triggers_send_enter_and_exit_to_both_sides()
    {
        var area = new GameObject("area");
        var trigger = area.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 2f;
        var areaLog = area.AddComponent<Contacts>();
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(10, 0, 0);
        unit.AddComponent<BoxCollider>();
        var unitLog = unit.AddComponent<Contacts>();
        var other = new GameObject("other area");
        other.transform.position = new Vector3(3, 0, 0);
        var second = other.AddComponent<SphereCollider>();
        second.isTrigger = true;
        second.radius = 1.5f;

        host.Step();
        Assert.Equal(new[] { "enter other area" }, areaLog.Log);     // two triggers touch each other once
        unit.transform.position = new Vector3(2.2f, 0, 0);              // its near face is at 1.7: inside
        host.Step();
        host.Step();                                                    // staying inside sends nothing more
        unit.transform.position = new Vector3(-10, 0, 0);
        host.Step();
        Assert.Equal(new[] { "enter other area", "enter unit", "exit unit" }, areaLog.Log);
        Assert.Equal(new[] { "enter area", "enter other area", "exit area", "exit other area" }, unitLog.Log);
    }

    [Fact]
    public void Disabled_colliders_are_neither_hit_nor_touched()
    {
        Scene();
        var box = GameObject.Find("box")!.GetComponent<BoxCollider>()!;
        box.enabled = false;
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitZ), out _, 100f, LayerMask.GetMask("Units")));
        box.enabled = true;
        box.isTrigger = true;
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitZ), out _, 100f, LayerMask.GetMask("Units"), QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Steady_trigger_checks_and_raycasts_allocate_nothing()
    {
        Scene();
        var t = new GameObject("t").AddComponent<SphereCollider>();
        t.isTrigger = true;
        host.Step(3);
        var hits = new RaycastHit[4];
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() =>
        {
            Engine.Physics.Physics.RaycastNonAlloc(new Ray(new Vector3(-10, 1, 0), Vector3.UnitX), hits, 100f);
            host.Step();
        }, callsPerRound: 10, warmupCalls: 5));
    }
}
