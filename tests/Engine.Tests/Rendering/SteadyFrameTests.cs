/*
 * Checks that frames run without allocating managed memory once the engine has warmed up. Small
 * behaviours change the scene from their Update, while the test steps a headless host and counts
 * the bytes allocated. Warm-up comes first in each test, since first-time work and growing lists
 * do allocate. The recorder is told not to keep copies, because those would be counted too.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SteadyFrameTests
{
    /// <summary>
    /// Turns its object a little each frame, so the transforms really change and the frame cannot
    /// pass by skipping unchanged objects.
    /// </summary>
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
            // Writes to sharedMaterial because reading material could make a copy for the
            // renderer, which would allocate.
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
        // Proves that the scrolling really ran: at 0.01 per frame, the 30 warm-up frames and at
        // least one round of 10 bring the offset to about 0.4.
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
            // A grid of 20 columns and 10 rows: x runs from -10 to 9, and the integer division
            // gives y from -5 to 4.
            go.transform.position = new Vector3(i % 20 - 10, i / 20 - 5, 0);
            go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, 8);
            go.AddComponent<Spinner>();
        }
        long bytes = TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 10, warmupCalls: 30);
        Assert.True(bytes == 0, $"{bytes} bytes in 10 frames");
    }

    /// <summary>Each frame switches <see cref="size"/> live shots off and as many idle ones on, as a pool serves a volley.</summary>
    private sealed class Volley : Behaviour, IUpdate
    {
        /// <summary>
        /// Used as a ring of even length. The live shots are the half that starts at next, so the
        /// owner must switch on exactly the first half before the first Update.
        /// </summary>
        public GameObject[] shots = [];
        public int size;
        /// <summary>
        /// The oldest live shot and the next to be switched off. It carries over between frames and
        /// wraps at the end of the ring.
        /// </summary>
        private int next;

        public void Update()
        {
            for (int i = 0; i < size; i++)
            {
                shots[next].SetActive(false);
                // Half a ring ahead is the first idle shot. With 480 shots and next = 0, shot 0
                // goes off and shot 240 comes on, so the live ones become 1 to 240 and their
                // number stays the same.
                shots[(next + (shots.Length / 2)) % shots.Length].SetActive(true);
                next = (next + 1) % shots.Length;
            }
        }
    }

    [Fact]
    public void A_volley_larger_than_any_before_switches_shots_on_and_off_without_allocating()
    {
        const int live = 240;
        using var host = new HeadlessHost();
        host.Recorder.KeepCopies = false;
        var volley = new GameObject("volley").AddComponent<Volley>();
        volley.shots = new GameObject[live * 2];
        for (int i = 0; i < volley.shots.Length; i++)
        {
            var shot = new GameObject($"shot{i}");
            // Idle shots never join the frame lists before they are first switched on, as in a pool.
            shot.SetActive(i < live);
            shot.AddComponent<Spinner>();
            volley.shots[i] = shot;
        }
        // Small volleys until every shot has been switched on (and started) once.
        volley.size = 8;
        // 480 / 8 = 60 frames make one full lap of the ring, which brings next back to 0 and
        // leaves the first half live again.
        host.Step(volley.shots.Length / volley.size);

        // Shots switched on behind the holes of those switched off in the same frame: the update list needs room for both.
        volley.size = live / 2;
        // Measured once and not as the best of several rounds, because the first large volley is
        // the one that could make a list grow. The counter covers only this thread, so tests
        // running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 3 frames of volleys of {volley.size}");
        // The 240 live spinners plus the volley itself.
        Assert.Equal(live + 1, host.Lifecycle.UpdateCount);
    }
}
