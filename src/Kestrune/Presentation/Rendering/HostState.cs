using Engine.Hosting;

namespace Kestrune.Rendering;

/// <summary>
/// A process-wide value that starts afresh with each engine host (registries and caches of scene components), so a
/// new host never sees objects of the last one. Reading it costs a reference comparison.
/// </summary>
public sealed class HostState<T> where T : class
{
    private readonly Func<T> create;
    private EngineHost? owner;
    private T? value;

    public HostState(Func<T> create) => this.create = create;

    public T Value
    {
        get
        {
            var current = EngineHost.Current;
            if (value is null || !ReferenceEquals(owner, current))
            {
                owner = current;
                value = create();
            }
            return value;
        }
    }
}
