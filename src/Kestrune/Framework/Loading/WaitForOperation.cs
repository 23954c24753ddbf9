using System.Collections;

namespace Kestrune.Loading;

/// <summary>
/// A routine step that waits until another operation is done. It never steps that operation: something else (the
/// runner, an owning operation) must, or the wait lasts for ever.
/// </summary>
public sealed class WaitForOperation(ILoadingOperation operation) : IEnumerator
{
    private readonly ILoadingOperation operation = operation ?? throw new ArgumentNullException(nameof(operation));

    public object? Current => null;

    public bool MoveNext() => !operation.Done;

    public void Reset()
    {
    }

    public ILoadingOperation[] GetDependantOperations() => [];
}
