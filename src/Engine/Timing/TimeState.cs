namespace Engine.Timing;

/// <summary>
/// One frame's view of time. The frame time handed to components is clamped to <see cref="maximumDeltaTime"/>, so a
/// stall does not become a burst of catch-up; scaled and unscaled time are kept apart.
/// </summary>
public sealed class TimeState
{
    private readonly IClock clock;
    private readonly double startSeconds;
    private double lastSeconds;

    internal TimeState(IClock clock)
    {
        this.clock = clock;
        startSeconds = clock.Seconds;
        lastSeconds = startSeconds;
    }

    /// <summary>Scaled, clamped seconds since the last frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Clamped seconds since the last frame, ignoring the time scale.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start.</summary>
    public float time { get; private set; }

    public float unscaledTime { get; private set; }

    /// <summary>Exact seconds since the host started, read from the clock at the start of the frame.</summary>
    public float realtimeSinceStartup => (float)(clock.Seconds - startSeconds);

    public double realtimeSinceStartupAsDouble => clock.Seconds - startSeconds;

    public float timeScale { get; set; } = 1f;

    public float maximumDeltaTime { get; set; } = 0.1f;

    public int frameCount { get; private set; }

    /// <summary>The calendar time of the host's clock.</summary>
    public DateTime UtcNow => clock.UtcNow;

    internal void BeginFrame()
    {
        double now = clock.Seconds;
        float raw = (float)(now - lastSeconds);
        lastSeconds = now;
        unscaledDeltaTime = Math.Clamp(raw, 0f, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * Math.Max(0f, timeScale);
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
    }

    internal void EndFrame() => frameCount++;
}
