using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Inputs;
using Engine.Storage;
using Engine.Timing;
using Halvern.Client.Native;
using Halvern.Manager.States;
using Halvern.Match;
using Kestrune.Debugging;
using Nexor.Stavex;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>
/// The process-wide shell: owns the front-end state machine, starts, ticks and ends the native library, turns its state
/// reports into front-end states, login and logout and the player session, keeps the frame statistics and the server
/// clock, forwards pause and focus, and takes the client's unrecoverable errors.
/// </summary>
public unsafe class PluginManager : Behaviour, IEarlyUpdate
{
    private static readonly NativeImport setErrorStateFunction = new("SetErrorStateFunction");
    private static readonly NativeImport setProxyStateFunction = new("SetProxyStateFunction");
    private static readonly NativeImport setStartStateFunction = new("SetStartStateFunction");
    private static readonly NativeImport getErrorResult = new("GetErrorResult");
    private static readonly NativeImport requestError = new("RequestError");
    private static readonly NativeImport getFrameStats = new("GetFrameStats");


    private MatchState? matchState;
    private DllFrameStats dllframeStats;
    private GameObject? sessionObject;

    /// <summary>The session as other code sees it; its managers join it with their own Parts.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The session interface is named PluginManager::ISession by the client design.")]
    public interface ISession
    {
        IRewardManager rewardManager { get; }

        ICardManager cardManager { get; }

        IQuestManager questManager { get; }

        IShopManager shopManager { get; }

        IPlayerManager playerManager { get; }

        IMailManager mailManager { get; }

        ILeaderboardManager leaderboardManager { get; }

        PlayerPrefsManager prefsManager { get; }
    }

    /// <summary>The player logged in (first proxy report of a logged-in phase).</summary>
    public static event Action? OnPlayerLogin { add => State.onPlayerLogin += value; remove => State.onPlayerLogin -= value; }

    /// <summary>The player logged out (error report "Error" or start report "login").</summary>
    public static event Action? OnPlayerLogout { add => State.onPlayerLogout += value; remove => State.onPlayerLogout -= value; }

    /// <summary>A state manager registered itself.</summary>
    public static event Action? onActiveStateManagerChanged
    {
        add => State.onActiveStateManagerChanged += value;
        remove => State.onActiveStateManagerChanged -= value;
    }

    /// <summary>Every state report, with its new-state name.</summary>
    public static event Action<string>? onDllStateChanged { add => State.onDllStateChanged += value; remove => State.onDllStateChanged -= value; }

    /// <summary>Every actual change of the front-end state, with the new state's name.</summary>
    public static event Action<string>? onFrontEndStateChanged
    {
        add => State.onFrontEndStateChanged += value;
        remove => State.onFrontEndStateChanged -= value;
    }

    /// <summary>Where the shell's analytics events go (event name, text parameters); the back-end wrapper installs itself here.</summary>
    public static Action<string, AnalyticsParameter[]>? analyticsEvent { get => State.analyticsEvent; set => State.analyticsEvent = value; }

    /// <summary>The shell, set when it is created.</summary>
    public static PluginManager? instance => State.instance;

    public static bool DllStarted => State.dllStarted;

    public static bool IsPlayerLoggedIn => State.isPlayerLoggedIn;

    /// <summary>The new-state name of the last state report.</summary>
    public static string DllState => State.dllState;

    /// <summary>The engine's frame clock when the last "requestmatch" arrived.</summary>
    public static float requestMatchTime => State.requestMatchTime;

    public static FrameStats? FrameStats => State.frameStats;

    /// <summary>When the application last came back from pause (local clock); the minimum date until the first resume.</summary>
    public static DateTime AppInForegroundTime => State.appInForegroundTime;

    public static StateManager? ActiveStateManager => State.activeStateManager;

    /// <summary>The name of the current front-end state ("" before the shell exists).</summary>
    public static string MachineState => (State.stateMachine?.currentState as PluginState)?.Name ?? string.Empty;

    /// <summary>The current front-end state, or null before the shell exists.</summary>
    public static PluginState? CurrentState => State.stateMachine?.currentState as PluginState;

    /// <summary>The current game's.</summary>
    internal static PluginManagerState State => GameState.Current.Plugin;

    /// <summary>The device's UTC time plus the library's offset to the server clock.</summary>
    public static DateTime ServerTime => Time.UtcNow.AddMilliseconds(FrameStats?.utcOffset ?? 0);

    /// <summary>The finished start-up; null until the configuration state succeeded, and set only by it.</summary>
    public IGameInitialization? gameInitialization { get; internal set; }

    /// <summary>What the host chose for this game; its states read it as they build their screens.</summary>
    public GameSettings Settings { get; internal set; } = GameSettings.Default;

    /// <summary>The logged-in player's session, or null while logged out.</summary>
    public ISession? currentSession { get; private set; }

    /// <summary>The one match-state instance, kept for the match analytics.</summary>
    internal MatchState? MatchPhase => matchState;

    /// <summary>Changes to the tutorial state, when the machine exists.</summary>
    public static void EnterTutorial() => State.stateMachine?.changeState<TutorialState>();

    /// <summary>Changes to the test state.</summary>
    public static void TestState() => State.stateMachine?.changeState<States.TestState>();

    /// <summary>
    /// Reports an unrecoverable client error to the library, which answers with its error state. The native error text
    /// is logged with the code so that it is never lost.
    /// </summary>
    public static void FatalError(string errorCode, string? nativeError)
    {
        DebugLogger.LogException(new InvalidOperationException($"Fatal error {errorCode}: {nativeError}"));
        if (errorCode == "UnityLoading")
        {
            PlayerPrefs.DeleteKey("BG_DOWNLOAD_COMPLETED");
            PlayerPrefs.Save();
        }
        if (State.stateMachine?.currentState is ErrorState)
        {
            return;
        }
        RequestError(errorCode);
    }

    /// <summary>Asks the library for its error state with the code "UnityReload".</summary>
    public static void Reload() => RequestError("UnityReload");

    /// <summary>The code of the error the library reports.</summary>
    public static string GetErrorString() =>
        NativeText.Read(((delegate* unmanaged[Cdecl]<byte*>)getErrorResult.Address)()) ?? string.Empty;

    /// <summary>Stores <paramref name="manager"/> as the active state manager and announces it.</summary>
    public static void RegisterStateManager(StateManager manager)
    {
        State.activeStateManager = manager;
        State.onActiveStateManagerChanged?.Invoke();
    }

    /// <summary>
    /// Starts the native library once: registers every manager's callbacks, then <see cref="DllUtil.DllStart"/>; false
    /// when the library refused to start.
    /// </summary>
    internal bool InitializeDll()
    {
        if (DllStarted)
        {
            return true;
        }
        SetupDll();
        LoginManager.SetupDll();
        SettingsManager.SetupDll();
        LobbyManager.SetupDll();
        MatchManager.SetupDll();
        if (!DllUtil.DllStart())
        {
            return false;
        }
        State.dllStarted = true;
        return true;
    }

    /// <summary>Sends "AppStateChanged" with the pause state, whether or not the library has started: it keeps the state for its start.</summary>
    public static void PauseDll(bool paused)
    {
        DllUtil.SendJsonRPC("AppStateChanged", paused ? "{ \"state\":\"Paused\" }" : "{ \"state\":\"Running\" }");
    }

    public void EarlyUpdate()
    {
        State.stateMachine?.update(Time.deltaTime);
        UpdateDll();
        // The phone's back key arrives as escape; before start-up has a view manager it does nothing.
        if (gameInitialization is { } init && Input.GetKeyDown(KeyCode.Escape))
        {
            init.viewManager.Quit();
        }
    }

    /// <summary>Whether a match request is outstanding.</summary>
    internal static bool HasRequestedMatch => State.hasRequestedMatch;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            DebugLogger.LogException(new InvalidOperationException($"A second {nameof(PluginManager)} on '{name}' was destroyed; the shell exists once."));
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        State.instance = this;
        State.frameStats = new FrameStats();
        OnPlayerLogin += CreateSession;
        OnPlayerLogout += RemoveSession;
        InitStateMachine();
    }

    protected override void OnDestroy()
    {
        if (instance != this)
        {
            return;
        }
        OnPlayerLogin -= CreateSession;
        OnPlayerLogout -= RemoveSession;
        if (DllStarted)
        {
            DllUtil.DllEnd();
            State.dllStarted = false;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        PauseDll(paused);
        if (!paused)
        {
            State.appInForegroundTime = Time.UtcNow.ToLocalTime();
        }
    }

    protected override void OnApplicationFocus(bool focused) => PauseDll(!focused);

    private static void RequestError(string errorCode)
    {
        Span<byte> scratch = stackalloc byte[Utf8Arg.Scratch];
        using var code = new Utf8Arg(errorCode, scratch);
        ((delegate* unmanaged[Cdecl]<byte*, void>)requestError.Address)(code.Pointer);
    }

    private static void Analytics(string name, params AnalyticsParameter[] parameters) => State.analyticsEvent?.Invoke(name, parameters);

    /// <summary>Reports the active window to analytics as the current screen.</summary>
    internal static void LogScreen(string screenName, string screenClass) =>
        State.analyticsEvent?.Invoke("screen_view", [AnalyticsParameter.Of("screen_name", screenName), AnalyticsParameter.Of("screen_class", screenClass)]);

    /// <summary>Logs an analytics event through <see cref="analyticsEvent"/> (nothing when no service is installed).</summary>
    internal static void LogAnalytics(string name, params AnalyticsParameter[] parameters) => State.analyticsEvent?.Invoke(name, parameters);

    private static void SetupDll()
    {
        ((delegate* unmanaged[Cdecl]<nint, void>)setErrorStateFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnErrorStateChange);
        ((delegate* unmanaged[Cdecl]<nint, void>)setProxyStateFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnProxyState);
        ((delegate* unmanaged[Cdecl]<nint, void>)setStartStateFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnStartChange);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnStartChange(byte* newState, byte* prevState) => Report(newState, prevState, "start");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnProxyState(byte* newState, byte* prevState) => Report(newState, prevState, "proxy");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnErrorStateChange(byte* newState, byte* prevState) => Report(newState, prevState, "error");

    // Nothing thrown by a state change may cross back into the library.
    private static void Report(byte* newState, byte* prevState, string mainState)
    {
        try
        {
            OnStateChanged(NativeText.Read(newState) ?? string.Empty, NativeText.Read(prevState) ?? string.Empty, mainState);
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    internal static void OnStateChanged(string newState, string prevState, string mainState)
    {
        if (newState != "intro")
        {
            Analytics("pluginmanager_state_change", AnalyticsParameter.Of("from", prevState), AnalyticsParameter.Of("to", newState), AnalyticsParameter.Of("main", mainState));
        }
        var state = State;
        state.dllState = newState;
        if (!state.isPlayerLoggedIn && mainState == "proxy" && newState is "lobby" or "match" or "matchresult" or "requestmatch")
        {
            state.isPlayerLoggedIn = true;
            state.onPlayerLogin?.Invoke();
        }
        if (state.isPlayerLoggedIn && ((mainState == "error" && newState == "Error") || (mainState == "start" && newState == "login")))
        {
            state.isPlayerLoggedIn = false;
            state.onPlayerLogout?.Invoke();
        }
        ChangeFrontEndState(newState, mainState);
        state.onDllStateChanged?.Invoke(newState);
    }

    private static void ChangeFrontEndState(string newState, string mainState)
    {
        var state = State;
        var machine = state.stateMachine;
        switch (mainState, newState)
        {
            case ("start", "intro"):
                machine?.changeState<IntroState>();
                break;
            case ("start", "login"):
                state.hasRequestedMatch = false;
                machine?.changeState<LoginState>();
                break;
            case ("proxy", "lobby"):
                if (state.hasRequestedMatch)
                {
                    OnMatchCancelled();
                }
                machine?.changeState<LobbyState>();
                break;
            case ("proxy", "requestmatch"):
                OnRequestMatch();
                machine?.changeState<LobbyState>();
                break;
            case ("proxy", "match"):
                if (state.hasRequestedMatch)
                {
                    OnMatchPlay();
                }
                machine?.changeState<MatchState>();
                break;
            case ("proxy", "matchresult"):
                LogMatchResult();
                machine?.changeState<MatchState>();
                break;
            case ("error", "Error"):
                state.hasRequestedMatch = false;
                if (machine is not null)
                {
                    machine.changeState<ErrorState>().Error = GetErrorString();
                }
                break;
        }
    }

    private static void OnRequestMatch()
    {
        State.hasRequestedMatch = true;
        State.requestMatchTime = Time.time;
        LogMatchRequest();
    }

    private static void OnMatchPlay()
    {
        State.hasRequestedMatch = false;
        LogMatchPlay();
    }

    private static void OnMatchCancelled()
    {
        State.hasRequestedMatch = false;
        LogMatchCancelled();
    }

    private static void LogMatchRequest() => Analytics("match_request");

    private static void LogMatchPlay() => Analytics("match_play", MatchAnalytics.Play());

    private static void LogMatchCancelled() => Analytics("match_cancel", MatchAnalytics.Cancel());

    /// <summary>"match_result" with its parameters, then one "reward" per reward of the result.</summary>
    private static void LogMatchResult()
    {
        var result = MatchManager.HasTicked || MatchGame.Instance() is not null ? MatchManager.GetMatchResult() : null;
        State.lastMatchResult = result;
        Analytics("match_result", MatchAnalytics.Result(result, instance?.matchState?.GetLatencyData() ?? new List<ulong>()));
        LogMatchResultRewards(result);
    }

    private static void LogMatchResultRewards(MatchResultData? result)
    {
        foreach (var reward in MatchAnalytics.Rewards(result))
        {
            Analytics("reward", reward);
        }
    }

    /// <summary>The result read when the last "matchresult" report arrived (none when there was none).</summary>
    public static MatchResultData? LastMatchResult => State.lastMatchResult;

    private void InitStateMachine()
    {
        matchState = new MatchState();
        var machine = new SVStateMachine<PluginManager>(this, new ConfigurationState());
        State.stateMachine = machine;
        machine.addState(new IntroState());
        machine.addState(new TutorialState());
        machine.addState(new LoginState());
        machine.addState(new LobbyState());
        machine.addState(matchState);
        machine.addState(new ErrorState());
        machine.addState(new States.TestState());
        machine.onStateChanged += static () => State.onFrontEndStateChanged?.Invoke(MachineState);
    }

    private void UpdateDll()
    {
        if (!DllStarted)
        {
            return;
        }
        DllUtil.DllUpdate();
        fixed (DllFrameStats* stats = &dllframeStats)
        {
            _ = ((delegate* unmanaged[Cdecl]<DllFrameStats*, int>)getFrameStats.Address)(stats);
        }
        FrameStats?.Write(ref dllframeStats);
    }

    private void CreateSession()
    {
        sessionObject = new GameObject("Session");
        DontDestroyOnLoad(sessionObject);
        currentSession = sessionObject.AddComponent<PlayerSession>();
    }

    private void RemoveSession()
    {
        if (currentSession is null)
        {
            return;
        }
        Destroy(sessionObject);
        sessionObject = null;
        currentSession = null;
    }
}
