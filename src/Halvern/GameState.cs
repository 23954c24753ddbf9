using System.Runtime.CompilerServices;
using Engine.Hosting;
using Halvern.Match;

namespace Halvern;

/// <summary>
/// Everything one game holds while it runs, behind the static managers that reach it. It belongs to the engine host the
/// game runs on: made on first use for that host and dropped with it, so a new host (and every test) starts clean
/// without a reset.
/// </summary>
public sealed class GameState
{
    private static readonly ConditionalWeakTable<EngineHost, GameState> states = new();

    // A bench or a tool may drive the match without an engine; such a process has one state.
    private static readonly GameState hostless = new();

    private GameState()
    {
    }

    /// <summary>The state of the running host's game; without a host, the process's one.</summary>
    public static GameState Current => EngineHost.Current is { } host ? Of(host) : hostless;

    /// <summary>What the match manager and the match registry hold.</summary>
    public MatchManagerState Match { get; } = new();

    /// <summary>The state of the game on <paramref name="host"/>, made on first use.</summary>
    public static GameState Of(EngineHost host) => states.GetValue(host, static _ => new GameState());
}
