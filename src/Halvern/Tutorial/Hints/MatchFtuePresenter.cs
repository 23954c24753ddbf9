/*
 * Runs the match hints as a state machine whose root depends on ftueStep. The constructor requests
 * the match window and makes it and the dialog presenter dependencies. The first OnViewOpened()
 * builds the machine, and a coroutine then updates it each frame while the presenter is
 * presenting. The states reach the window, the heroes and the overlay through this presenter as
 * their context, and go back to the root when they finish.
 */
using System.Collections;
using Halvern.Manager;
using Halvern.Match;
using Halvern.StaticData.Data;
using Halvern.UI.FTUE;
using Halvern.UI.Match;
using Kestrune.Loading;
using Kestrune.Runner;
using Kestrune.UI.View;
using Nexor.Stavex;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

/// <summary>
/// The hints of the first two online matches over the tutorial overlay: the energy tip, the heal point, a full hand,
/// an idle hero and, in the second match, an air unit; the opponent speaks in bubbles at its hero.
/// </summary>
public sealed partial class MatchFtuePresenter : Presenter<FtueMatchView>
{
    private readonly MatchGame match;
    private readonly MatchFtueInGameDialogPresenter dialogPresenter;
    /// <summary>
    /// Null until the view has first opened, so CurrentState is null before that.
    /// </summary>
    private SVStateMachine<MatchFtuePresenter>? ftueStateMachine;
    private readonly uint ftueStep;
    private MatchWindow? matchWindow;
    private MatchEntity? playerTitan;
    private MatchEntity? enemyTitan;
    private readonly ILoadingOperation<IView?> windowRequest;

    public MatchFtuePresenter(IViewManager viewManager, MatchGame match, uint ftueStep)
        : base(viewManager)
    {
        this.match = match ?? throw new ArgumentNullException(nameof(match));
        this.ftueStep = ftueStep;
        shouldStack = false;
        dialogPresenter = new MatchFtueInGameDialogPresenter(viewManager, match, ftueStep);
        windowRequest = viewManager.RequestView<MatchWindow>();
        AddDependantOperation(windowRequest);
        AddDependantOperation(dialogPresenter);
    }

    public uint FtueStep => ftueStep;

    public SVState<MatchFtuePresenter>? CurrentState => ftueStateMachine?.currentState;

    public MatchFtueInGameDialogPresenter DialogPresenter => dialogPresenter;


    protected override void Setup()
    {
    }

    protected override void OnViewOpened()
    {
        matchWindow ??= windowRequest.Result as MatchWindow;
        // Built only once, so a view that opens again goes on with the same root and its once-only
        // marks.
        if (ftueStateMachine is null)
        {
            InitMachine();
        }
        PluginManager.analyticsEvent?.Invoke("FtueShowMatch" + ftueStep.ToString(System.Globalization.CultureInfo.InvariantCulture), Array.Empty<Services.Backend.AnalyticsParameter>());
        base.OnViewOpened();
        dialogPresenter.Present();
        CoroutineHolder.ExecuteOperation(UpdateStateMachine());
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        dialogPresenter.Dispose();
        // Ending the current state removes its listeners; those on MatchManager are static and
        // would otherwise keep the state and this presenter alive.
        ftueStateMachine?.currentState.end();
        windowRequest.DisposeOperation();
    }

    private void InitMachine()
    {
        // Both heroes are looked up before the machine exists, because the root reads playerTitan
        // when it is initialized.
        playerTitan = match.GetPlayerTitan();
        enemyTitan = match.GetEnemyTitan();
        // This choice must agree with FtueState.Quit(), which names the root to return to for
        // steps 0 and 1.
        SVState<MatchFtuePresenter> root = ftueStep switch
        {
            1 => new ThirdFTUE(),
            0 => new SecondFTUE(),
            _ => new NoFtue(),
        };
        var machine = new SVStateMachine<MatchFtuePresenter>(this, root);
        // States are changed to by type, so each hint needs one instance added here.
        machine.addState(new HintEnergy());
        machine.addState(new HeroAttackTowers());
        machine.addState(new HeroAttack());
        machine.addState(new HeroMove());
        machine.addState(new HeroDie());
        machine.addState(new HeroHeal());
        machine.addState(new HeroSupport());
        machine.addState(new PlayCard());
        machine.addState(new PlayAirUnit());
        ftueStateMachine = machine;
    }

    private IEnumerator UpdateStateMachine()
    {
        while (IsPresenting && ftueStateMachine is not null)
        {
            ftueStateMachine.update(Engine.Timing.Time.deltaTime);
            // Yielding null resumes the loop on the next frame.
            yield return null;
        }
    }

    /// <summary>A card whose unit flies.</summary>
    public static bool IsAirCard(ulong cardId) =>
        StaticRegistry.GetEntityComponent<GCard>(cardId) is { } card && StaticRegistry.GetEntityComponent<GMatchObj>(card.matchObj)?.targetType == 3;

    /// <summary>
    /// Without an entity, attributes or a positive maximum the answer is 1, which avoids a division
    /// by zero and reads as unhurt. 300 of 1000 gives 0.3; the cast before the division keeps the
    /// fraction.
    /// </summary>
    internal static float HealthOf(MatchEntity? entity) =>
        entity?.attr is { maxhealth: > 0 } a ? (float)a.health / a.maxhealth : 1f;

    /// <summary>
    /// Turns fractions of the screen into pixels: on 1920 by 1080, At(0.5f, 0.7f) gives (960, 756).
    /// The size is read at each call.
    /// </summary>
    internal static System.Numerics.Vector2 At(float x, float y) => new(Engine.Platform.Screen.width * x, Engine.Platform.Screen.height * y);
}
