using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MissingPictureTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly RecordingLogSink log = new();

    public MissingPictureTests()
    {
        MissingPicture.ResetWarnings();
        Log.AddSink(log);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    private int Warnings(string name) => log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains($"'{name}'", StringComparison.Ordinal));

    [Fact]
    public void A_texture_released_while_a_sprite_still_shows_it_draws_the_placeholder_with_one_warning()
    {
        var picture = new Texture(10, 10, "hero-portrait");
        new GameObject("hero").AddComponent<SpriteRenderer>().sprite = Sprite.Create(picture, 10);
        host.Step();
        Assert.Single(host.Recorder.BatchesWithTexture("hero-portrait"));

        picture.Release();
        host.Step();
        host.Step();

        // A released texture reaches no renderer: the renderers would draw their blank default in its place.
        Assert.Empty(host.Recorder.BatchesWithTexture("hero-portrait"));
        Assert.Single(host.Recorder.BatchesWithTexture("MissingPicture"));
        Assert.Equal(1, Warnings("hero-portrait"));
    }

    [Fact]
    public void The_placeholder_is_a_muted_checker_and_each_missing_picture_is_named_once()
    {
        var t = MissingPicture.Texture;
        Assert.NotEqual(t.GetPixel(0, 0), t.GetPixel(2, 0));
        Assert.All(t.Pixels, p => Assert.True(p.r < 160 && p.a == 255, $"pixel {p}"));

        MissingPicture.Warn("'a'");
        MissingPicture.Warn("'a'");
        MissingPicture.Warn("'b'");
        Assert.Equal((1, 1), (Warnings("a"), Warnings("b")));
    }
}
