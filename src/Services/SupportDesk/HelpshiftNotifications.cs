using Engine.Core;
using Engine.UI;

namespace Services.SupportDesk;

/// <summary>The badge of an unread support reply: shown while one waits, always with the digit one.</summary>
public sealed class HelpshiftNotifications : Behaviour
{
    public GameObject? group;
    public Text? notifCount;

    private readonly Action onUnread;

    public HelpshiftNotifications() => onUnread = UpdateBadge;

    protected override void OnEnable()
    {
        Zendesk.OnUnreadMessage += onUnread;
        UpdateBadge();
    }

    protected override void OnDisable() => Zendesk.OnUnreadMessage -= onUnread;

    private void UpdateBadge()
    {
        group?.SetActive(Zendesk.HasUnreadMessage);
        if (notifCount is not null)
        {
            notifCount.text = "1";
        }
    }
}
