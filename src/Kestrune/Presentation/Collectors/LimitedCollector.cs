using System.Text;
using Engine.Core;
using Engine.UI;
using Nexor.Stavex;

namespace Kestrune.UI;

/// <summary>
/// A collector with a range from <see cref="offset"/> to <see cref="limit"/>, a fill image and four states that the
/// state behaviours below it follow: "LimitedCollector.empty" (below the offset), ".progress", ".full" (a limit of
/// 1 or more reached) and ".max" (unlimited). State, fill and text are recomputed in the frame update after a change
/// of value, limit or offset, so a state read right after <see cref="SetValue"/> is still the old one.
/// </summary>
public class LimitedCollector : Collector, IStateMachine
{
    /// <summary>The states, in the order of <see cref="GetSupportedStates"/>.</summary>
    public enum Estates
    {
        empty = 0,
        progress = 1,
        full = 2,
        max = 3,
    }

    /// <summary>The limit that means unlimited.</summary>
    public const int Unlimited = int.MaxValue;

    private static readonly string[] stateNames = ["LimitedCollector.empty", "LimitedCollector.progress", "LimitedCollector.full", "LimitedCollector.max"];

    // The hashes never change with the host: they are the name hash of fixed names.
    private static readonly int[] stateHash = [StateNameHash.Of(stateNames[0]), StateNameHash.Of(stateNames[1]), StateNameHash.Of(stateNames[2]), StateNameHash.Of(stateNames[3])];

    public Action? onFull;
    public Action? onEmpty;

    private bool dirty;
    private readonly List<IStateBehaviour> behaviours = new();

    /// <summary>Filled from the offset (0) to the limit (1); optional.</summary>
    public Image? filler;

    /// <summary>The end of the range; <see cref="Unlimited"/> means no limit.</summary>
    public int limit;

    /// <summary>The text shows the value, "/" and the limit.</summary>
    public bool displayLimit;

    /// <summary>Values are clamped to 0..limit.</summary>
    public bool clamp;

    /// <summary>The value at which the range starts.</summary>
    public int offset;

    /// <summary>The text shows values relative to the offset.</summary>
    public bool formatOffset = true;

    private Estates _currentState = Estates.empty;

    public Estates currentState => _currentState;

    /// <summary>The name hash of a state, as behaviours receive it.</summary>
    public static int HashOf(Estates state) => stateHash[(int)state];

    public override void Update()
    {
        base.Update();
        if (dirty)
        {
            Refresh();
        }
    }

    public override void SetValue(float value)
    {
        if (clamp)
        {
            value = Math.Clamp(value, 0, Math.Max(0, limit));
        }
        base.SetValue(value);
        dirty = true;
    }

    public void SetLimit(int value)
    {
        limit = value;
        dirty = true;
    }

    public void SetOffset(int value)
    {
        offset = value;
        dirty = true;
    }

    public override void FormatValue(StringBuilder into, float value)
    {
        bool limited = limit != Unlimited;
        float shift = formatOffset ? offset : 0;
        base.FormatValue(into, value - shift);
        if (displayLimit && limited)
        {
            into.Append('/');
            base.FormatValue(into, limit - shift);
        }
    }

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        behaviour.OnEnterState(HashOf(_currentState));
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours.Remove(behaviour))
        {
            behaviour.OnExitState(HashOf(_currentState));
        }
    }

    public virtual string[] GetSupportedStates() => [.. stateNames];

    private void Refresh()
    {
        float value = currentValue;
        Estates state = limit == Unlimited ? Estates.max
            : limit >= 1 && value >= limit ? Estates.full
            : value < offset ? Estates.empty
            : Estates.progress;
        SetState(state);
        if (filler is not null)
        {
            filler.fillAmount = Fill(value);
        }
        RefreshText();
        dirty = false;
    }

    private float Fill(float value)
    {
        if (limit == Unlimited)
        {
            return 1f;
        }
        if (limit == offset)
        {
            // An empty range has no fraction: it is full from the limit on.
            return value >= limit ? 1f : 0f;
        }
        return (float)((value - (double)offset) / ((double)limit - offset));
    }

    private void SetState(Estates state)
    {
        if (state == _currentState)
        {
            return;
        }
        int old = HashOf(_currentState);
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnExitState(old);
        }
        _currentState = state;
        int now = HashOf(state);
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnEnterState(now);
        }
        if (state == Estates.empty)
        {
            onEmpty?.Invoke();
        }
        else if (state == Estates.full)
        {
            onFull?.Invoke();
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        behaviours.Clear();
    }
}
