using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>
/// A match presenter without a window yet: ready at once, presenting from <see cref="Present"/> until <see cref="Stop"/>.
/// The in-match interface replaces each with its real one.
/// </summary>
public abstract class EmptyMatchPresenter : IPresenter
{
    private Action? onFinished;

    public bool IsPresenting { get; private set; }

    public bool Done => true;

    public bool IsFaulted => false;

    public bool IsCancelled => false;

    public string Error => string.Empty;

    public float Progress => 1f;

    public object? Current => null;

    public void Present(Action? onFinished = null)
    {
        this.onFinished = onFinished;
        IsPresenting = true;
    }

    public void Stop()
    {
        if (!IsPresenting)
        {
            return;
        }
        IsPresenting = false;
        var finished = onFinished;
        onFinished = null;
        finished?.Invoke();
    }

    public ILoadingOperation[] GetDependantOperations() => [];

    public void DisposeOperation() => Dispose();

    public void Run(Action? onDone = null) => onDone?.Invoke();

    public bool Cancel() => false;

    public bool MoveNext() => false;

    public void Reset()
    {
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        IsPresenting = false;
        onFinished = null;
    }
}
