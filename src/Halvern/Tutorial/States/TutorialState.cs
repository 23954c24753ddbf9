using Halvern.Manager;
using Nexor.Stavex;

namespace Halvern.Tutorial.States;

/// <summary>
/// One lesson of the first battle: it logs its start, takes its configuration (end delay, speed, playable area, fog),
/// and once complete waits its end delay before the next lesson.
/// </summary>
public abstract class TutorialState : SVState<TutorialManager>
{
    protected float delayEnd;
    protected bool completed;
    protected float completeTimer;
    protected TutorialManager.StateConfiguration? configuration;

    public bool Completed => completed;

    protected TutorialManager Director => _context;

    public override void begin()
    {
        Log("Tutorial_" + GetType().Name);
        completed = false;
        completeTimer = 0f;
        configuration = _context.GetStateConfiguration(this);
        if (configuration is not { } c)
        {
            return;
        }
        delayEnd = c.endDelay;
        _context.MatchSpeed = c.matchSpeed;
        _context.SetPlayableArea(c.playableArea);
        if (c.fogPosition is { } fog)
        {
            _context.SetFog(fog.position);
        }
        else
        {
            _context.ClearFog();
        }
    }

    public override void update(float deltaTime)
    {
        if (!completed)
        {
            return;
        }
        completeTimer += deltaTime;
        if (delayEnd <= completeTimer)
        {
            NextState();
        }
    }

    public void Complete()
    {
        if (completed)
        {
            return;
        }
        completed = true;
        OnComplete();
    }

    protected virtual void OnComplete()
    {
    }

    protected virtual void NextState()
    {
    }

    /// <summary>Sends one analytics event without parameters.</summary>
    protected static void Log(string name) => PluginManager.analyticsEvent?.Invoke(name, Array.Empty<Services.Backend.AnalyticsParameter>());

    protected System.Numerics.Vector2 HintPosition => _context.HintPosition(configuration);
}
