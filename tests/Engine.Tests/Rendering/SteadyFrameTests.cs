using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SteadyFrameTests
{
    private sealed class Spinner : Behaviour, IUpdate
    {
        public void Update() => transform.Rotate(new Vector3(0, 0, 1));
    }

    private sealed class Scroller : Behaviour, IUpdate
    {
        private Vector2 offset;

        public void Update()
        {
            offset.X += 0.01f;
            GetComponent<LineRenderer>()!.sharedMaterial!.SetTextureOffset("_MainTex", offset);
        }
    }

    [Fact]
    public void A_line_whose_texture_scrolls_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.Recorder.KeepCopies = false;
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("path");
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(3, 1, 0));
        line.sharedMaterial = new Material("Sprites/Default") { mainTexture = new Texture(8, 8, "dash") };
        go.AddComponent<Scroller>();
        long bytes = TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 10, warmupCalls: 30);
        Assert.True(bytes == 0, $"{bytes} bytes in 10 frames");
        Assert.True(line.sharedMaterial.GetTextureOffset("_MainTex").X > 0.3f);
    }

    [Fact]
    public void A_steady_frame_of_moving_sprites_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.Recorder.KeepCopies = false;
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.transform.position = new Vector3(0, 0, -10);
        var tex = new Texture(8, 8, "dot");
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject($"s{i}");
            go.transform.position = new Vector3(i % 20 - 10, i / 20 - 5, 0);
            go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, 8);
            go.AddComponent<Spinner>();
        }
        long bytes = TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 10, warmupCalls: 30);
        Assert.True(bytes == 0, $"{bytes} bytes in 10 frames");
    }
}
