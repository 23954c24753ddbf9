using System.Runtime.CompilerServices;
using Engine.Hosting;
using Halvern.Account;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Match;
using Kestrune.Localisation;
using Kestrune.Social;

namespace Halvern;

/// <summary>
/// Everything one game holds while it runs, behind the static managers that reach it. It belongs to the engine host the
/// game runs on: made on first use for that host and dropped with it, so a new host (and every test) starts clean
/// without a reset. The framework's and the services' parts live in their own projects, per host the same way.
/// </summary>
public sealed class GameState
{
    private static readonly ConditionalWeakTable<EngineHost, GameState> states = new();

    // A bench or a tool may drive the match without an engine; such a process has one state.
    private static readonly GameState hostless = new(null);

    private readonly EngineHost? host;

    private GameState(EngineHost? host) => this.host = host;

    /// <summary>The state of the running host's game; without a host, the process's one.</summary>
    public static GameState Current => EngineHost.Current is { } running ? Of(running) : hostless;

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

    /// <summary>The player's account and the sign-in identity's.</summary>
    public AccountManagerState Account { get; } = new();

    /// <summary>Answers a picture of an open window archive ("ui/windows/popupchestopen:cardback.png"), or null.</summary>
    public Func<string, Engine.Rendering.Sprite?> WindowPictures { get; set; } = static _ => null;

    /// <summary>The interface's sound events, read once from the content source.</summary>
    public Content.SoundBank InterfaceSounds { get; } = new("audio/sfx/ui");

    /// <summary>The battlefield's sound events, read once from the content source.</summary>
    public Content.SoundBank MatchSounds { get; } = new("audio/sfx/match");

    /// <summary>The alert dialogs asked and open.</summary>
    public NativeAlertDialogState Alerts { get; } = new();

    /// <summary>The loading screens up, which hold the frame pace off.</summary>
    public List<Engine.Core.Behaviour> LoadingScreens { get; } = new();

    /// <summary>The texts and their language.</summary>
    public LocalisationState Localisation => HostState<LocalisationState>.Of(host);

    /// <summary>Social sign-in.</summary>
    public SocialPlatformState Social => HostState<SocialPlatformState>.Of(host);

    /// <summary>The state of the game on <paramref name="host"/>, made on first use.</summary>
    public static GameState Of(EngineHost host) => states.GetValue(host, static made => new GameState(made));
}
