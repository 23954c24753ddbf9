using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Economy;

/// <summary>
/// One quest-progress toast: the quest's short text (with its objective), its icon, the progress "to/max", and a bar
/// growing from the progress last seen to the new one, marked complete when it fills. It sits above every window at
/// its depth, and goes back to its pool after <see cref="duration"/> seconds, running <see cref="onPool"/>.
/// </summary>
public class QuestProgressNotification : SimplePoolableObject, IUpdate
{
    public Text? label;
    public Text? progress;
    public Image? icon;
    public Image? filler;

    /// <summary>Seconds a toast stays.</summary>
    public float duration = 2.5f;

    /// <summary>Share of <see cref="duration"/> the bar takes to grow.</summary>
    public float growShare = 0.4f;

    /// <summary>Run once when the toast goes back to its pool.</summary>
    public Action? onPool;

    private float shownFor;
    private int from;
    private int to;
    private int max;

    public int Depth { get; private set; }

    /// <summary>The advance the bar animates (new progress less the last seen).</summary>
    public int progressQuantity { get; private set; }

    /// <summary>Set once the bar has filled to the objective.</summary>
    public bool Completed { get; private set; }

    public void SetQuestData(string locId, int from, int to, int max, int depth, Sprite? iconSprite)
    {
        Depth = depth;
        shownFor = 0f;
        (this.from, this.to, this.max) = (from, to, max);
        progressQuantity = to - from;
        Completed = false;
        if (label is not null)
        {
            label.text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("quests", locId ?? string.Empty, "text"), max);
        }
        if (progress is not null)
        {
            progress.text = string.Format(Engine.Text.DisplayNumbers.Format, "{0}/{1}", to, max);
        }
        Fill(0f);
        if (icon is not null)
        {
            icon.sprite = Engine.Rendering.MissingPicture.Or(iconSprite, $"of the quest '{locId}'");
        }
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = depth;
        transform.localPosition = Vector3.Zero;
    }

    public void Update()
    {
        if (!activated)
        {
            return;
        }
        shownFor += Engine.Timing.Time.deltaTime;
        Fill(growShare > 0f ? Math.Min(1f, shownFor / (growShare * duration)) : 1f);
        if (shownFor >= duration)
        {
            Deactivate();
        }
    }

    // The bar from the last seen progress towards the new one; full at the objective marks the quest complete.
    private void Fill(float share)
    {
        var value = from + ((to - from) * share);
        if (filler is not null)
        {
            filler.fillAmount = max > 0 ? Math.Clamp(value / max, 0f, 1f) : 1f;
        }
        if (!Completed && max > 0 && value >= max)
        {
            Completed = true;
            GetComponent<Engine.Animation.Animator>()?.SetTrigger("complete");
        }
    }

    protected override void OnDeactivate()
    {
        var callback = onPool;
        onPool = null;
        base.OnDeactivate();
        callback?.Invoke();
    }
}
