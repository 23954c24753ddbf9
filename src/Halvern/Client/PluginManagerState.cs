using Halvern.Match;
using Kestrune.Loading;
using Nexor.Stavex;
using Engine.Core;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>
/// One game's shell side, behind the static members of <see cref="PluginManager"/> and of its front-end states: the
/// shell and its state machine, the library's state reports, login, the match request, the frame statistics, and
/// what the states keep from one visit to the next.
/// </summary>
public sealed class PluginManagerState
{
    internal PluginManager? instance;
    internal SVStateMachine<PluginManager>? stateMachine;
    internal bool hasRequestedMatch;
    internal bool dllStarted;
    internal bool isPlayerLoggedIn;
    internal string dllState = string.Empty;
    internal float requestMatchTime;
    internal FrameStats? frameStats;
    internal DateTime appInForegroundTime = DateTime.MinValue;
    internal StateManager? activeStateManager;
    internal MatchResultData? lastMatchResult;

    internal Action? onPlayerLogin;
    internal Action? onPlayerLogout;
    internal Action? onActiveStateManagerChanged;
    internal Action<string>? onDllStateChanged;
    internal Action<string>? onFrontEndStateChanged;
    internal Action<string, AnalyticsParameter[]>? analyticsEvent;

    /// <summary>Makes the start-up operation the configuration state runs (tests make their own).</summary>
    internal Func<GameInitialization> initOperation = static () => new GameInitialization();

    /// <summary>The code the last error state handled; kept from one error state to the next.</summary>
    internal string previousError = string.Empty;

    /// <summary>The card renderer's load, started by the intro and kept for the whole game.</summary>
    internal ILoadingOperation<GameObject?>? cardRendererOp;
}
