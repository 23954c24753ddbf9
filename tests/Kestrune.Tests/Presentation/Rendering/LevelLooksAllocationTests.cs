/*
 * Holds the frame loop to zero garbage: sprites with shadows, a lone tree and a baked group of
 * trees run under wind, and sixty frames may not allocate a byte on the calling thread.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Geometry.Tree;
using Kestrune.Rendering.Shadow;

namespace Kestrune.Tests.Presentation.Rendering;

public sealed class LevelLooksAllocationTests
{
    [Fact]
    public void Steady_frames_with_shadows_redrawn_and_trees_swaying_allocate_nothing()
    {
        using var host = new HeadlessHost(200, 200);
        var cameraObject = new GameObject("camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        var caster = cameraObject.AddComponent<ShadowCaster>();
        var atlas = new Texture(16, 16, "units");
        // All six units use one atlas texture, which is why their shadows fit into the single draw
        // checked at the end.
        for (int i = 0; i < 6; i++)
        {
            var unit = new GameObject("unit");
            unit.transform.position = new Vector3(i - 3f, i % 2, 0f);
            unit.AddComponent<SpriteRenderer>().sprite = new Sprite(atlas, new Rect(0, 0, 8, 16), new Vector2(0.5f, 0f), 16f);
            unit.AddComponent<SpriteShadowRenderer>();
        }
        var wind = new GameObject("wind").AddComponent<WindController>();
        wind.windSpeed = 3f;
        wind.noiseParam = new[] { 1f, 2.3f };
        var sprite = new Sprite(new Texture(20, 30, "tree"), new Rect(0, 0, 20, 30), new Vector2(0.5f, 0f), 10f);
        var loose = new GameObject("tree").AddComponent<AnimatedTree>();
        loose.sprite = sprite;
        var forest = new GameObject("forest").AddComponent<TreeController>();
        for (int i = 0; i < 4; i++)
        {
            var t = new GameObject("tree");
            t.transform.SetParent(forest.transform, false);
            t.transform.position = new Vector3(i, 0f, i);
            t.AddComponent<AnimatedTree>().sprite = sprite;
        }
        // Baking comes after the trees are parented to the forest and have their sprites.
        forest.Bake();
        // Warm-up frames, which keep first-time costs out of the measurement.
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that shadows were still being drawn in the last frame; without it, a scene that
        // did nothing would pass too.
        Assert.Equal(1, caster.DrawsLastFrame);
    }
}
