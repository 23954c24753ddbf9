using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(bool ortho)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        go.transform.position = new Vector3(0, 10, -10);
        go.transform.rotation = QuaternionUtil.Euler(45, 0, 0);
        return cam;
    }

    [Theory]
    [InlineData(false, 1f, 2f, 3f)]
    [InlineData(true, 1f, 2f, 3f)]
    [InlineData(false, -4f, 0f, 6f)]
    public void World_to_screen_and_back_through_the_ray(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(ortho);
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.Z, 0f, 100f);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"round trip gave {back}");
        var ray = cam.ScreenPointToRay(screen);
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray misses the point");
    }

    [Fact]
    public void The_centre_of_the_view_is_the_centre_of_the_screen()
    {
        var cam = MakeCamera(false);
        var ahead = cam.transform.position + (cam.transform.forward * 5f);
        var s = cam.WorldToScreenPoint(ahead);
        Assert.Equal(270f, s.X, 2);
        Assert.Equal(480f, s.Y, 2);
        Assert.Equal(5f, s.Z, 3);
        Assert.Same(cam, Camera.main);
    }

    [Fact]
    public void A_sprite_is_drawn_where_the_camera_sees_it_and_culled_by_layer()
    {
        var cam = MakeCamera(true);
        cam.transform.position = new Vector3(0, 0, -10);
        cam.transform.rotation = Quaternion.Identity;
        var tex = new Texture(10, 10, "box");
        var go = new GameObject("sprite");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tex, 10);
        host.Step();
        var batch = Assert.Single(host.Recorder.BatchesWithTexture("box"));
        Assert.Equal(6, batch.indexCount);
        var xs = host.Recorder.LastVertices.Select(v => v.position.X).ToArray();
        Assert.Equal(270f, (xs.Min() + xs.Max()) / 2f, 2);

        go.layer = 8;
        cam.cullingMask = ~(1 << 8);
        host.Step();
        Assert.Empty(host.Recorder.BatchesWithTexture("box"));
    }
}
