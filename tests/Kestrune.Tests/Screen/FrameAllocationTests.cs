/*
 * Guards the per-frame Update methods of LobbyCamera, SafeAreaResizer and MusicManager against
 * heap allocation. It builds them in one scene, runs them warm, then compares the thread's
 * allocated bytes around a second identical run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Kestrune.Audio;

namespace Kestrune.Tests.ScreenComponents;

public sealed class FrameAllocationTests
{
    [Fact]
    public void The_per_frame_steps_of_the_screen_and_music_components_allocate_nothing()
    {
        using var host = new HeadlessHost();
        LobbyCamera? lobby = null;
        SafeAreaResizer? resizer = null;
        MusicManager? music = null;
        host.Scenes.Register("frame", _ =>
        {
            lobby = new GameObject("lobby camera").AddComponent<LobbyCamera>();
            var canvas = new GameObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("panel", rectTransform: true);
            panel.transform.SetParent(canvas.transform, false);
            resizer = panel.AddComponent<SafeAreaResizer>();
            music = new GameObject("music").AddComponent<MusicManager>();
        });
        host.Scenes.LoadScene("frame");
        host.Step(2);
        lobby!.SetHorizontalPosition(0.3f);
        music!.PlayMusicLoop(new MusicObject { clip = Engine.Audio.AudioClip.Create("loop", 1000, 1, 1000) }, false);
        // The first 200 rounds absorb one-time costs such as JIT compilation and lazily created
        // objects, which would otherwise count as per-frame allocations.
        Warm(lobby, resizer!, music);

        // The counter covers the current thread alone, so Update is called directly here instead
        // of through the host.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Warm(lobby, resizer!, music);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A moved camera shows that Update did real work and did not reach zero bytes by returning
        // early.
        Assert.NotEqual(Vector3.Zero, lobby.transform.position);
    }

    private static void Warm(LobbyCamera lobby, SafeAreaResizer resizer, MusicManager music)
    {
        for (var i = 0; i < 200; i++)
        {
            lobby.Update();
            resizer.Update();
            music.Update();
        }
    }
}
