using System.Numerics;
using Engine.Hosting;
using Halvern.Tutorial;

namespace Halvern.Tests.Tutorial;

/// <summary>The first battle's autoplay over the headless host's scripted pointer, at a coarse frame step.</summary>
public sealed class FirstBattlePlayer
{
    /// <summary>Seconds per frame: the battle runs at a coarse step so a test plays it quickly.</summary>
    public const float FrameTime = 1f / 20f;

    private readonly HeadlessHost host;
    private int dragFrames;

    public FirstBattlePlayer(HeadlessHost host, TutorialManager director)
    {
        this.host = host;
        Director = director;
        Autoplay = new FirstBattleAutoplay(director, Tap, Drag, () => dragFrames > 0);
        director.onStateChange += state => States.Add(state.GetType().Name);
    }

    public TutorialManager Director { get; }

    public FirstBattleAutoplay Autoplay { get; }

    public List<string> States { get; } = new();

    public int CardsDragged => Autoplay.CardsDragged;

    public void Frame()
    {
        host.Step(1, FrameTime);
        dragFrames = Math.Max(0, dragFrames - 1);
    }

    /// <summary>A tap on the battlefield at a world point.</summary>
    public void Tap(System.Numerics.Vector3 world) => host.Script.Tap(FirstBattleAutoplay.ScreenOf(world));

    private bool Tap(Vector2 screen)
    {
        host.Script.Tap(screen);
        return true;
    }

    private bool Drag(Vector2 from, Vector2 to)
    {
        host.Script.Drag(from, to, 8);
        dragFrames = 12;
        return true;
    }

    /// <summary>Plays until <paramref name="done"/> holds; false when it never did.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }
            Autoplay.Step();
            Frame();
        }
        return done();
    }
}
