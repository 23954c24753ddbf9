using Engine.Core;
using Engine.Rendering;
using Halvern.Economy;
using Kestrune.Pool;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The layer of quest-progress notifications. It stays visible when other windows hide the ones below them.
/// </summary>
public sealed class QuestProgressView : View
{
    public QuestProgressNotification? notificationTemplate;
    public Transform? parent;

    private SimplePool<QuestProgressNotification>? pool;

    /// <summary>Shows one notification row; <paramref name="callback"/> runs when the row goes back to its pool.</summary>
    public QuestProgressNotification? NotifyQuestProgress(Notification notification, int depth, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var row = pool?.Pop();
        if (row is null)
        {
            return null;
        }
        if (parent is not null)
        {
            row.transform.SetParent(parent, false);
        }
        row.transform.SetAsLastSibling();
        row.SetQuestData(notification.locId, notification.from, notification.to, notification.max, depth, notification.icon);
        // Toasts shown together stand one under the other: in one place, the one below reads through the one above.
        if (parent is RectTransform area)
        {
            int below = 0;
            for (int i = 0; i < area.childCount; i++)
            {
                var other = area.GetChild(i);
                if (other != row.transform && other.gameObject.activeSelf && other.GetComponent<QuestProgressNotification>() is not null)
                {
                    below++;
                }
            }
            var place = (RectTransform)row.transform;
            place.anchorMin = new System.Numerics.Vector2(0f, -below * 1.1f);
            place.anchorMax = new System.Numerics.Vector2(1f, 1f - (below * 1.1f));
            place.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        row.onPool = callback;
        return row;
    }

    public override void Hide()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        if (notificationTemplate is not null)
        {
            notificationTemplate.gameObject.SetActive(false);
            pool = new SimplePool<QuestProgressNotification>(notificationTemplate.gameObject, 0, parent);
        }
    }

    /// <summary>One quest's progress from one count to another.</summary>
    public sealed class Notification
    {
        public Sprite? icon;
        public string guid = string.Empty;
        public string locId = string.Empty;
        public int from;
        public int to;
        public int max;
    }
}
