using Halvern.Manager;
using Kestrune.Loading;

namespace Halvern.MatchUi;

/// <summary>
/// Done at the match start: the library has ticked and the match is past its count-down or has at most 5 s of it left.
/// </summary>
public sealed class MatchStartOperation : ILoadingOperation
{
    public const double IntroSeconds = 5;

    /// <summary>How long the wait lasts without a single tick of the match before the load fails.</summary>
    public const float StartTimeoutSeconds = 60f;

    private float? firstStep;
    private bool timedOut;

    public float Progress => Done ? 1f : 0f;

    public bool Done => MatchManager.HasTicked
        && (MatchManager.MatchState > MatchManager.EMatchState.Counter || MatchManager.MatchTime <= IntroSeconds);

    public bool IsFaulted => timedOut;

    public bool IsCancelled => false;

    public string Error => timedOut ? "MatchStartOperation: the match did not tick within 60 s of the load reaching its start" : string.Empty;

    public object? Current => null;

    public ILoadingOperation[] GetDependantOperations() => [];

    public void DisposeOperation()
    {
    }

    public void Run(Action? onDone = null) => CoroutineLike(onDone);

    public bool Cancel() => false;

    // A match that never ticks would keep the loading screen up for ever: after a minute the load fails instead.
    public bool MoveNext()
    {
        if (Done || timedOut)
        {
            return false;
        }
        var now = Engine.Timing.Time.realtimeSinceStartup;
        firstStep ??= now;
        if (!MatchManager.HasTicked && now - firstStep.Value > StartTimeoutSeconds)
        {
            timedOut = true;
            return false;
        }
        return true;
    }

    public void Reset()
    {
    }

    public void Dispose()
    {
    }

    private void CoroutineLike(Action? onDone)
    {
        if (Done)
        {
            onDone?.Invoke();
        }
        else
        {
            Kestrune.Runner.CoroutineHolder.ExecuteOperation(this, onDone);
        }
    }
}
