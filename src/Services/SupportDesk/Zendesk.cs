using System.Globalization;
using Engine.Diagnostics;
using Services.SupportDesk.Internal;

namespace Services.SupportDesk;

/// <summary>
/// The support desk, process-wide: help centre, help articles, a new request, the request list, the unread-reply
/// flag and the push token. Every operation does nothing before <see cref="Init"/>.
/// </summary>
public static class Zendesk
{
    private static readonly HashSet<string> reportedArticles = new(StringComparer.Ordinal);
    private static Impl? impl;
    private static SupportImpl? supportImpl;
    private static bool _hasUnread;
    private static ServiceRegistry? owner;

    /// <summary>Raised whenever the unread flag is assigned.</summary>
    public static event Action? OnUnreadMessage;

    /// <summary>True while a support reply waits unread.</summary>
    public static bool HasUnreadMessage
    {
        get => _hasUnread;
        set
        {
            _hasUnread = value;
            OnUnreadMessage?.Invoke();
        }
    }

    /// <summary>Whether the desk started (tests).</summary>
    public static bool IsStarted => impl is not null;

    public static void Init(string url, string appId, string clientId, string userId = "", bool anonymous = false)
    {
        Follow();
        if (impl is null)
        {
            impl = Impl.Make();
            impl.Init(url, appId, clientId);
        }
        SetIdentity(userId, anonymous);
        if (supportImpl is null)
        {
            supportImpl = SupportImpl.Make();
            supportImpl.Init(impl);
        }
    }

    public static void SetIdentity(string userId, bool anonymous)
    {
        Follow();
        if (anonymous)
        {
            impl?.SetAnonymous(userId);
        }
        else
        {
            impl?.SetIdentity(userId);
        }
    }

    public static void SetTags(string[] tags) => Support?.SetTags(tags);

    public static void ShowHelpCenter() => Support?.ShowHelpCenter();

    /// <summary>Opens one help article; an id that is no decimal number is reported once and opens nothing.</summary>
    public static void ShowHelpArticle(string id)
    {
        Follow();
        if (supportImpl is null || !IsArticleId(id))
        {
            return;
        }
        supportImpl.ShowHelpArticle(id);
    }

    public static void ShowTicket() => Support?.ShowTicket();

    /// <summary>Opens the player's requests; they count as read afterwards.</summary>
    public static void ShowTicketList()
    {
        Follow();
        if (supportImpl is null)
        {
            return;
        }
        supportImpl.ShowTicketList();
        HasUnreadMessage = false;
    }

    public static void GetUpdatedTickets() => Support?.GetUpdatedTickets();

    public static void RegisterDevice(string token)
    {
        Follow();
        impl?.RegisterDevice(token);
    }

    /// <summary>Whether <paramref name="id"/> can name a help article; the first refusal of each id is logged.</summary>
    public static bool IsArticleId(string? id)
    {
        if (long.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return true;
        }
        if (reportedArticles.Add(id ?? string.Empty))
        {
            Log.Error($"support desk: the help article id \"{id}\" is not a decimal number; that article cannot be shown");
        }
        return false;
    }

    private static SupportImpl? Support
    {
        get
        {
            Follow();
            return supportImpl;
        }
    }

    // Another service set is another device: the desk starts again from nothing.
    private static void Follow()
    {
        if (!ReferenceEquals(owner, ServiceRegistry.Current))
        {
            impl = null;
            supportImpl = null;
            _hasUnread = false;
            owner = ServiceRegistry.Current;
        }
    }

    /// <summary>Forgets the implementations, the flag and the listeners (tests).</summary>
    public static void Reset()
    {
        owner = null;
        impl = null;
        supportImpl = null;
        _hasUnread = false;
        OnUnreadMessage = null;
        reportedArticles.Clear();
    }
}
