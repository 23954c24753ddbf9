namespace Kestrune.Loading;

/// <summary>An operation finished from birth, standing in where an operation is asked for and the value is at hand.</summary>
public sealed class InstantOperation<T>(T result) : ILoadingOperation<T>
{
    private readonly T result = result;

    /// <summary>0, although the operation is done: aggregates count done operations as complete.</summary>
    public float Progress => 0f;

    public bool Done => true;

    public bool IsFaulted => false;

    public string Error => "";

    public T Result => result;

    public bool IsCancelled => false;

    public object? Current => null;

    public bool Cancel() => false;

    public void Dispose()
    {
    }

    public void DisposeOperation()
    {
    }

    public void Run(Action? onDone = null) => onDone?.Invoke();

    public void Then(Action<T>? successHandler, Action<Exception>? exceptionHandler) => successHandler?.Invoke(result);

    public bool MoveNext() => false;

    public void Reset()
    {
    }

    public ILoadingOperation[] GetDependantOperations() => [];
}
