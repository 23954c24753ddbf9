/*
 * Runs one match from its loading screen to the moment the player leaves the result. begin resets
 * the samples and requests the covering screen; firstUpdate fetches the native match, creates the
 * manager and the presenters, and starts the loader. When the loader reports back, OnLoaded
 * subscribes to the manager's static events, and from then on UpdateState and PlayMusicForMode
 * follow those events. Presenters not needed for the phase at entry stay null, which is why they
 * are reached through null checks. end takes down what the earlier steps made and must also cope
 * with a match that never finished loading.
 */
using Engine.Core;
using Engine.Platform;
using Halvern.Content;
using Halvern.Match;
using Halvern.MatchUi;
using Halvern.UI.Presenter;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.Manager.States;

/// <summary>
/// The "match" state (also "matchresult"): it creates the client's match manager, loads the match behind the loading
/// screen, presents the match screens as the native match moves from count-down to combat to result, plays the music
/// of the combat mode, and tells the library when the player has left the result. It samples the latency once a second
/// for the match analytics.
/// </summary>
public class MatchState : PluginState
{
    public const float SAMPLE_TIMER = 1f;

    private readonly LoadingScreenCover cover = new();
    private readonly List<ulong> pingSamples = new();
    /// <summary>
    /// The same delegate objects are added in OnLoaded and removed in end. Removing one that was
    /// never added changes nothing, so end may run before the load has completed.
    /// </summary>
    private readonly Action<MatchManager.EMatchState> updateState;
    private readonly Action<EMatchCombatState> playMusicForMode;
    private MatchLoadingPresenter? loader;
    private MatchChatPresenter? matchChatPresenter;
    private MatchFtuePresenter? matchFtuePresenter;
    private MatchIntroPresenter? matchIntroPresenter;
    private MatchPresenter? matchPresenter;

    /// <summary>The tutorial matches' hints, while this match has them (tests).</summary>
    internal MatchFtuePresenter? FtuePresenter => matchFtuePresenter;
    private MatchUnitsPresenter? matchUnitsPresenter;
    private MatchResultPresenter? matchResultPresenter;
    private NetworkInfoPresenter? networkInfoPresenter;
    private QuestProgressPresenter? questProgressPresenter;
    /// <summary>
    /// Set from firstUpdate until end; OnLoaded treats null as a sign that the match is already
    /// gone.
    /// </summary>
    private GameObject? matchManagerObject;
    private MatchManager? matchManager;
    private MatchGame? matchGame;
    private BundleMusicPlayer? musicPlayer;
    private ILoadingOperation? musicLoadingOperation;
    private float timer;
    /// <summary>
    /// Read once in firstUpdate, so the intro, the hints and the result of one match work from the
    /// same step even if the progress moves on meanwhile.
    /// </summary>
    private uint ftueStep;

    public MatchState()
    {
        updateState = UpdateState;
        playMusicForMode = PlayMusicForMode;
    }

    public override string Name => "match";

    /// <summary>The music started last ("Match", "MatchBoost", "MatchSuddenDeath"), for tests.</summary>
    public string? LastMusic { get; private set; }

    internal MatchResultPresenter? ResultPresenter => matchResultPresenter;

    internal MatchPresenter? HudPresenter => matchPresenter;

    internal MatchIntroPresenter? IntroPresenter => matchIntroPresenter;

    internal MatchLoadingPresenter? Loader => loader;

    /// <summary>The quest progress toasts shown over the match (tests).</summary>
    internal QuestProgressPresenter? QuestProgress => questProgressPresenter;

    /// <summary>
    /// Hands out the live list, not a copy: it grows during the match and the next begin empties
    /// it, so read it before then.
    /// </summary>
    public List<ulong> GetLatencyData() => pingSamples;

    public override void begin()
    {
        // Samples and timer belong to one match; without the reset, a second visit to this state
        // would report the earlier match's latency too.
        timer = 0;
        pingSamples.Clear();
        matchGame = null;
        if (_context.gameInitialization is { } init)
        {
            // Downloads drop to one at a time during a match; LobbyState sets three again when it
            // begins.
            init.backgroundDownloader.ConcurrentDownload = 1;
            cover.Request(init.viewManager);
        }
        base.begin();
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        timer += deltaTime;
        // The timer restarts from zero, so the part above one second is not carried over: frames
        // of 0.4 s reach 1.2 s at the third frame and one sample is taken there. Without frame
        // statistics the sample is 0, and it counts in the average and the minimum.
        if (timer > SAMPLE_TIMER)
        {
            timer = 0;
            pingSamples.Add(PluginManager.FrameStats?.latency ?? 0);
        }
    }

    public override void firstUpdate()
    {
        base.firstUpdate();
        // Without a session or the start-up's services nothing is built; the fields stay null and
        // end passes over them.
        if (PluginManager.instance?.currentSession is not { } session || _context.gameInitialization is not { } init)
        {
            return;
        }
        ftueStep = FTUE.FTUEManager.GetFTUEMatchProgress();
        matchGame = MatchGame.Instance();
        // No native match can mean that it has already reached its result: then the result is
        // finished at once, as there is nothing to show. In any other phase it is a fatal error.
        if (matchGame is null)
        {
            if (MatchManager.MatchState == MatchManager.EMatchState.Result)
            {
                MatchManager.FinishMatchResult();
            }
            else
            {
                PluginManager.FatalError("UnityMatchNull", null);
            }
            return;
        }
        matchManagerObject = new GameObject("MatchManager");
        // The object has to outlive scene loads during the match, so no scene removes it; end
        // destroys it explicitly.
        EngineObject.DontDestroyOnLoad(matchManagerObject);
        matchManager = matchManagerObject.AddComponent<MatchManager>();
        // The presenters must exist before the loader, which is handed the whole list.
        var presenters = GetPresenters(session, init.viewManager);
        loader = new MatchLoadingPresenter(init.viewManager, session.playerManager, session.cardManager, init.assetLoader, matchGame, presenters);
        loader.Present(OnLoaded);
        musicPlayer = new BundleMusicPlayer(init.musicManager);
    }

    public override void end()
    {
        base.end();
        if (matchManagerObject is not null)
        {
            EngineObject.Destroy(matchManagerObject);
            matchManagerObject = null;
            matchManager = null;
        }
        if (matchGame is not null)
        {
            matchGame.HideScene();
            matchGame = null;
        }
        Dispose(ref matchPresenter);
        Dispose(ref matchIntroPresenter);
        Dispose(ref matchChatPresenter);
        Dispose(ref matchResultPresenter);
        Dispose(ref matchUnitsPresenter);
        Dispose(ref networkInfoPresenter);
        Dispose(ref questProgressPresenter);
        Dispose(ref matchFtuePresenter);
        // These events are static: a handler left on them would keep this state reachable and let
        // the next match drive it as well.
        MatchManager.onStateChanged -= updateState;
        MatchManager.onMatchModeChanged -= playMusicForMode;
        // The arena goes with the match, or its camera keeps drawing the battlefield under the lobby.
        loader?.UnloadArena();
        Dispose(ref loader);
        musicLoadingOperation?.DisposeOperation();
        musicLoadingOperation = null;
        Engine.Inputs.Input.multiTouchEnabled = false;
        // The blank loading screen opens only after the match screens are disposed, and unused
        // assets are unloaded last, when the presenters' references have been dropped.
        cover.Cover();
        Application.UnloadUnusedAssets();
    }

    /// <summary>
    /// Creates the presenters that the current phase can still need and keeps each both in its
    /// field, for presenting and disposal, and in the list for the loader. The comparisons rely on
    /// the enum's order Counter, Combat, Result: entering during Combat skips the intro, and
    /// entering at Result skips the intro, the match screen and the units.
    /// </summary>
    private List<IPresenter> GetPresenters(PluginManager.ISession session, IViewManager viewManager)
    {
        var list = new List<IPresenter>();
        networkInfoPresenter = new NetworkInfoPresenter(viewManager);
        list.Add(networkInfoPresenter);
        questProgressPresenter = new QuestProgressPresenter(viewManager, session.questManager, session.prefsManager);
        list.Add(questProgressPresenter);
        if (MatchManager.MatchState <= MatchManager.EMatchState.Counter)
        {
            matchIntroPresenter = new MatchIntroPresenter(viewManager, matchGame!, ftueStep);
            list.Add(matchIntroPresenter);
        }
        if (MatchManager.MatchState <= MatchManager.EMatchState.Combat)
        {
            matchPresenter = new MatchPresenter(viewManager, matchGame!, _context.Settings.MatchCommands);
            list.Add(matchPresenter);
            matchUnitsPresenter = new MatchUnitsPresenter(viewManager, matchGame!, session.prefsManager);
            list.Add(matchUnitsPresenter);
        }
        matchChatPresenter = new MatchChatPresenter(viewManager, matchGame!);
        list.Add(matchChatPresenter);
        // From MAX_FTUE on there are no hints: the field stays null and the calls on it do
        // nothing.
        if (ftueStep < FTUE.FTUEManager.MAX_FTUE)
        {
            matchFtuePresenter = new MatchFtuePresenter(viewManager, matchGame!, ftueStep);
            list.Add(matchFtuePresenter);
        }
        return list;
    }

    private void OnLoaded()
    {
        if (loader is { IsFaulted: true })
        {
            PluginManager.FatalError("UnityLoading", loader.Error);
            return;
        }
        // The load can complete after the state has ended; subscribing then would leave handlers
        // that no end removes.
        if (loader is null || !active || matchManagerObject is null || matchGame is null)
        {
            return;
        }
        MatchManager.onMatchModeChanged += playMusicForMode;
        matchGame.ShowScene();
        questProgressPresenter?.Present();
        MatchManager.onStateChanged += updateState;
        // A change raised before the subscription reached no handler here, so the phase and,
        // below, the music mode current now are applied by hand. At Result no mode music is
        // started.
        UpdateState(MatchManager.MatchState);
        if (MatchManager.MatchState != MatchManager.EMatchState.Result)
        {
            PlayMusicForMode(MatchManager.MatchMode);
        }
        Engine.Inputs.Input.multiTouchEnabled = true;
    }

    private void UpdateState(MatchManager.EMatchState state)
    {
        // Phases without a case leave the screens as they are.
        switch (state)
        {
            case MatchManager.EMatchState.Counter:
                // The duration is set before the intro is presented, so it opens with the match's
                // current time.
                matchIntroPresenter?.SetDuration(MatchManager.MatchTime);
                matchIntroPresenter?.Present();
                break;
            case MatchManager.EMatchState.Combat:
                matchGame?.ShowHeroes();
                networkInfoPresenter?.Present();
                matchUnitsPresenter?.Present();
                matchPresenter?.Present();
                matchChatPresenter?.Present();
                matchFtuePresenter?.Present();
                break;
            case MatchManager.EMatchState.Result:
                // A match entered late may never have presented these screens, so the match screen
                // and the hints are stopped only while presenting. The chat and the quest toasts
                // are not stopped here; end disposes them.
                if (matchPresenter is { IsPresenting: true })
                {
                    matchPresenter.Stop();
                }
                matchUnitsPresenter?.Stop();
                if (matchFtuePresenter is { IsPresenting: true })
                {
                    matchFtuePresenter.Stop();
                }
                var result = MatchManager.GetMatchResult();
                networkInfoPresenter?.Stop();
                PresentResult(result);
                break;
        }
    }

    private void PlayMusicForMode(EMatchCombatState mode)
    {
        var name = mode switch
        {
            EMatchCombatState.Overtime => "MatchSuddenDeath",
            EMatchCombatState.Boost => "MatchBoost",
            EMatchCombatState.Normal => "Match",
            _ => null,
        };
        // A mode without a track, or a call before the player exists, leaves the current music and
        // LastMusic untouched.
        if (name is null || musicPlayer is null)
        {
            return;
        }
        // The previous track's operation is given back before its field is overwritten, as nothing
        // else here would still refer to it.
        musicLoadingOperation?.DisposeOperation();
        LastMusic = name;
        musicLoadingOperation = musicPlayer.PlayMusicOnce(name, fade: false);
    }

    private void PresentResult(MatchResultData result)
    {
        if (PluginManager.instance?.currentSession is not { } session || _context.gameInitialization is not { } init)
        {
            return;
        }
        // A further result replaces the one on screen, so at most one result presenter is held.
        matchResultPresenter?.Dispose();
        // The callback captures this local and not the field: when a replaced screen completes,
        // the field may already hold its successor, whose Continued would be the wrong one to ask.
        var presenter = new MatchResultPresenter(init.viewManager, session.rewardManager, session.prefsManager, init.soundManager, result, ftueStep);
        matchResultPresenter = presenter;
        // Only the player's Continue ends the result: a screen replaced by a second result or closed by quitting the
        // game also completes, and must not tell the library the result was seen.
        presenter.Present(() =>
        {
            // Even after Continue, the library is told only while this state is active and the
            // library is initialised.
            if (presenter.Continued && active && DllUtil.IsInitialized)
            {
                MatchManager.FinishMatchResult();
            }
        });
    }

    /// <summary>
    /// Clearing the field through the reference makes a repeated call harmless and lets later
    /// null-checked calls pass over the disposed presenter.
    /// </summary>
    private static void Dispose<T>(ref T? presenter)
        where T : class, IDisposable
    {
        presenter?.Dispose();
        presenter = null;
    }
}
