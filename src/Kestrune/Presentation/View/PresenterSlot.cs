namespace Kestrune.UI.View;

/// <summary>
/// Owns one popup of a kind at a time: a new presenter takes the slot and the one it replaces is disposed after the new
/// one is presented, so the window never flickers through an empty stack.
/// </summary>
/// <typeparam name="T">The kind of presenter the slot holds.</typeparam>
public sealed class PresenterSlot<T> : IDisposable
    where T : class, IPresenter
{
    /// <summary>The presenter shown last, or null before the first and after <see cref="Dispose"/>.</summary>
    public T? Current { get; private set; }

    /// <summary>Presents <paramref name="next"/> in place of the current one, which is then disposed.</summary>
    /// <param name="next">The new presenter; the slot owns it from now on.</param>
    /// <param name="onFinished">Called when <paramref name="next"/> stops presenting.</param>
    /// <returns><paramref name="next"/>.</returns>
    public T Show(T next, Action? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(next);
        var previous = Current;
        Current = next;
        next.Present(onFinished);
        if (!ReferenceEquals(previous, next))
        {
            previous?.Dispose();
        }
        return next;
    }

    /// <summary>The current presenter, made by <paramref name="create"/> when the slot is empty; kept for later calls.</summary>
    public T GetOrCreate(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        return Current ??= create();
    }

    /// <summary>Disposes the current presenter and empties the slot.</summary>
    public void Dispose()
    {
        Current?.Dispose();
        Current = null;
    }
}
