using Engine.Animation;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Tutorial;

/// <summary>A task counter of the tutorial overlay: its hint and "value / goal".</summary>
public sealed class TaskWidget : SimplePoolableObject
{
    public Text? taskHint;
    public Text? counter;
    public Animator? animator;
    public int maxValue;
    public int value;

    // The counter text is rebuilt only when a task is set or progresses.
    public string CounterText => counter?.text ?? string.Empty;

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    public void SetTask(string locId, int goal)
    {
        if (taskHint is not null)
        {
            taskHint.text = Localisation.GetLocaleText("gui", locId, "text");
        }
        maxValue = goal;
        value = 0;
        Refresh();
    }

    /// <summary>One more done: "update", and "complete" once the goal is reached.</summary>
    public void Progress()
    {
        value++;
        Refresh();
        animator?.SetTrigger("update");
        if (value >= maxValue)
        {
            animator?.SetTrigger("complete");
        }
    }

    public bool IsComplete => value >= maxValue;

    private void Refresh()
    {
        if (counter is not null)
        {
            counter.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", value, maxValue);
        }
    }
}
