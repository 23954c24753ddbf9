/*
 * Forwards reads and writes to the TimeState of the current host, looked up again on each access,
 * so values follow whichever host is current.
 */
using Engine.Hosting;

namespace Engine.Timing;

/// <summary>Process-wide view of the running host's time.</summary>
public static class Time
{
    private static TimeState State => EngineHost.RequireCurrent().Time;

    public static float deltaTime => State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    public static float time => State.time;
    public static float unscaledTime => State.unscaledTime;
    public static float realtimeSinceStartup => State.realtimeSinceStartup;
    public static int frameCount => State.frameCount;
    public static DateTime UtcNow => State.UtcNow;

    /// <summary>
    /// A new scale reaches deltaTime at the next BeginFrame, which treats a negative one as zero.
    /// </summary>
    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => State.maximumDeltaTime;
        set => State.maximumDeltaTime = value;
    }
}
