using Halvern.Manager;
using Kestrune.Loading;

namespace Halvern.MatchUi;

/// <summary>
/// The loading's last step: it waits until the library has ticked, the match has left its lobby, and the match is past
/// its count-down or has at most the intro's 5 s of it left. Its progress follows the count-down.
/// </summary>
public sealed class WaitMatchStartOperation : ILoadingOperation
{
    public const double INTRO_DELAY = 5;

    /// <summary>How long the wait lasts without a single tick of the match before the load fails.</summary>
    public const float StartTimeoutSeconds = 60f;

    private float? firstStep;
    private bool timedOut;

    public float Progress => MatchManager.MatchState switch
    {
        MatchManager.EMatchState.Result => 1f,
        _ when !MatchManager.HasTicked => 0f,
        MatchManager.EMatchState.Combat => 1f,
        MatchManager.EMatchState.Lobby => 0f,
        _ => MatchManager.MatchTime > INTRO_DELAY ? (float)(INTRO_DELAY / MatchManager.MatchTime) : 1f,
    };

    /// <summary>The match is over, or has ticked and is in combat or within the intro's time of its count-down's end; never in the lobby.</summary>
    public bool Done => MatchManager.MatchState switch
    {
        MatchManager.EMatchState.Result => true,
        MatchManager.EMatchState.Combat => MatchManager.HasTicked,
        MatchManager.EMatchState.Counter => MatchManager.HasTicked && MatchManager.MatchTime <= INTRO_DELAY,
        _ => false,
    };

    public bool IsFaulted => timedOut;

    public bool IsCancelled => false;

    public string Error => timedOut ? "WaitMatchStartOperation: the match did not tick within 60 s of the load reaching its start" : string.Empty;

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
