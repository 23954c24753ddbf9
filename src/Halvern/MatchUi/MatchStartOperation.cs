using Halvern.Manager;
using Kestrune.Loading;

namespace Halvern.MatchUi;

/// <summary>
/// Done at the match start: the library has ticked and the match is past its count-down or has at most 5 s of it left.
/// </summary>
public sealed class MatchStartOperation : ILoadingOperation
{
    public const double IntroSeconds = 5;

    public float Progress => Done ? 1f : 0f;

    public bool Done => MatchManager.HasTicked
        && (MatchManager.MatchState > MatchManager.EMatchState.Counter || MatchManager.MatchTime <= IntroSeconds);

    public bool IsFaulted => false;

    public bool IsCancelled => false;

    public string Error => string.Empty;

    public object? Current => null;

    public ILoadingOperation[] GetDependantOperations() => [];

    public void DisposeOperation()
    {
    }

    public void Run(Action? onDone = null) => CoroutineLike(onDone);

    public bool Cancel() => false;

    public bool MoveNext() => !Done;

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
