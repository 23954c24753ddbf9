using Engine.Hosting;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Match;

namespace Halvern;

/// <summary>
/// Everything one game holds while it runs, behind the static managers that reach it. It belongs to the engine host the
/// game runs on: made on first use for that host and dropped with it, so a new host (and every test) starts clean
/// without a reset.
/// </summary>
public sealed class GameState
{
    /// <summary>The state of the running host's game; without a host, the process's one.</summary>
    public static GameState Current => HostState<GameState>.Current;

    /// <summary>What the match manager and the match registry hold.</summary>
    public MatchManagerState Match { get; } = new();

    /// <summary>What the lobby manager holds.</summary>
    public LobbyManagerState Lobby { get; } = new();

    /// <summary>The live shop manager.</summary>
    public ShopManagerState Shop { get; } = new();

    /// <summary>The live quest managers' listeners.</summary>
    public QuestManagerState Quests { get; } = new();

    /// <summary>The rating prompt's win streak.</summary>
    public RattingManagerState Rating { get; } = new();

    /// <summary>The tutorial steps waited for.</summary>
    public FTUEManagerState Ftue { get; } = new();

    /// <summary>The shell, its front-end states and the library's state reports.</summary>
    public PluginManagerState Plugin { get; } = new();

    /// <summary>The state of the game on <paramref name="host"/>, made on first use.</summary>
    public static GameState Of(EngineHost host) => HostState<GameState>.Of(host);
}
