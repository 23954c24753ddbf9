using Halvern.Manager;
using Halvern.Match;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The versus count-down: the two sides and the seconds left; it closes itself when combat begins.</summary>
public sealed class MatchIntroPresenter : Presenter<MatchCountdownWindow>
{
    private readonly MatchGame model;
    private readonly Action onTick;

    public MatchIntroPresenter(IViewManager viewManager, MatchGame model, uint ftueProgress)
        : base(viewManager)
    {
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        FtueProgress = ftueProgress;
        shouldStack = false;
        onTick = Tick;
        MatchManager.onTick += onTick;
    }

    public uint FtueProgress { get; }

    /// <summary>How long the count-down shows, in seconds.</summary>
    public double Duration { get; private set; }

    public void SetDuration(double duration)
    {
        Duration = duration;
        view?.SetSeconds((int)Math.Ceiling(Math.Max(0, duration)));
    }

    protected override void Setup()
    {
        view!.SetSides(model.GetHumanPlayer()?.data.name ?? string.Empty, model.GetEnemyPlayer()?.data.name ?? string.Empty);
        view.SetSeconds((int)Math.Ceiling(Math.Max(0, Duration)));
    }

    protected override void OnDisposing()
    {
        MatchManager.onTick -= onTick;
        base.OnDisposing();
    }

    private void Tick()
    {
        if (view is null || !IsPresenting)
        {
            return;
        }
        if (MatchManager.MatchState != MatchManager.EMatchState.Counter)
        {
            Stop();
            return;
        }
        view.SetSeconds((int)Math.Ceiling(MatchManager.MatchTime));
    }
}
