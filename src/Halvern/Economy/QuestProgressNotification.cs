using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Economy;

/// <summary>
/// One quest-progress toast: the quest's text, its progress "to/max" and its icon. It goes back to its pool after
/// <see cref="duration"/> seconds, running <see cref="onPool"/>.
/// </summary>
public class QuestProgressNotification : SimplePoolableObject, IUpdate
{
    public Text? label;
    public Text? progress;
    public Image? icon;
    public Image? filler;

    /// <summary>Seconds a toast stays.</summary>
    public float duration = 2.5f;

    /// <summary>Run once when the toast goes back to its pool.</summary>
    public Action? onPool;

    private float shownFor;

    public int Depth { get; private set; }

    public void SetQuestData(string locId, int from, int to, int max, int depth, Sprite? iconSprite)
    {
        _ = from;
        Depth = depth;
        shownFor = 0f;
        if (label is not null)
        {
            label.text = Localisation.GetLocaleText("quests", locId ?? string.Empty, "text");
        }
        if (progress is not null)
        {
            progress.text = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", to, max);
        }
        if (filler is not null)
        {
            filler.fillAmount = max > 0 ? Math.Clamp((float)to / max, 0f, 1f) : 1f;
        }
        if (icon is not null)
        {
            icon.sprite = iconSprite;
        }
        // Deeper toasts stack below the first.
        transform.localPosition = new Vector3(0f, -depth * 130f, 0f);
    }

    public void Update()
    {
        if (!activated)
        {
            return;
        }
        shownFor += Engine.Timing.Time.deltaTime;
        if (shownFor >= duration)
        {
            Deactivate();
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
