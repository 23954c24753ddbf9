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
    /// <summary>Raised whenever the unread flag is assigned.</summary>
    public static event Action? OnUnreadMessage { add => State.onUnreadMessage += value; remove => State.onUnreadMessage -= value; }

    /// <summary>True while a support reply waits unread.</summary>
    public static bool HasUnreadMessage
    {
        get => State.hasUnread;
        set
        {
            State.hasUnread = value;
            State.onUnreadMessage?.Invoke();
        }
    }

    /// <summary>Whether the desk started (tests).</summary>
    public static bool IsStarted => State.desk is not null;

    // Another service set is another device: its desk starts from nothing.
    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    public static void Init(string url, string appId, string clientId, string userId = "", bool anonymous = false)
    {
        var state = State;
        if (state.desk is null)
        {
            state.desk = Impl.Make();
            state.desk.Init(url, appId, clientId);
        }
        SetIdentity(userId, anonymous);
        if (state.support is null)
        {
            state.support = SupportImpl.Make();
            state.support.Init(state.desk);
        }
    }

    public static void SetIdentity(string userId, bool anonymous)
    {
        if (anonymous)
        {
            State.desk?.SetAnonymous(userId);
        }
        else
        {
            State.desk?.SetIdentity(userId);
        }
    }

    public static void SetTags(string[] tags) => Support?.SetTags(tags);

    public static void ShowHelpCenter() => Support?.ShowHelpCenter();

    /// <summary>Opens one help article; an id that is no decimal number is reported once and opens nothing.</summary>
    public static void ShowHelpArticle(string id)
    {
        if (State.support is not { } support || !IsArticleId(id))
        {
            return;
        }
        support.ShowHelpArticle(id);
    }

    public static void ShowTicket() => Support?.ShowTicket();

    /// <summary>Opens the player's requests; they count as read afterwards.</summary>
    public static void ShowTicketList()
    {
        if (State.support is not { } support)
        {
            return;
        }
        support.ShowTicketList();
        HasUnreadMessage = false;
    }

    public static void GetUpdatedTickets() => Support?.GetUpdatedTickets();

    public static void RegisterDevice(string token)
    {
        State.desk?.RegisterDevice(token);
    }

    /// <summary>Whether <paramref name="id"/> can name a help article; the first refusal of each id is logged.</summary>
    public static bool IsArticleId(string? id)
    {
        if (long.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return true;
        }
        if (State.reportedArticles.Add(id ?? string.Empty))
        {
            Log.Error($"support desk: the help article id \"{id}\" is not a decimal number; that article cannot be shown");
        }
        return false;
    }

    private static SupportImpl? Support => State.support;
}
