namespace Engine.Hosting;

/// <summary>An engine-wide system stepped once a frame at the phase it was added for.</summary>
public interface IFrameSystem
{
    void Step(FramePhase phase);
}
