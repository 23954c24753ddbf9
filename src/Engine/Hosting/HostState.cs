using System.Runtime.CompilerServices;

namespace Engine.Hosting;

/// <summary>
/// One <typeparamref name="T"/> per engine host: made the first time the host's is asked for and dropped with the
/// host, so state that lives as long as one game needs no reset. A process without a host (a bench, a tool) has one.
/// </summary>
public static class HostState<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineHost, T> states = new();
    private static readonly T hostless = new();

    /// <summary>The running host's; without a host, the process's one.</summary>
    public static T Current => Of(EngineHost.Current);

    /// <summary>The one of <paramref name="host"/>, made on first use; null asks for the process's hostless one.</summary>
    public static T Of(EngineHost? host) => host is null ? hostless : states.GetValue(host, static _ => new T());
}
