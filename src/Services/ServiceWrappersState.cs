using Services.Backend;
using Services.SupportDesk.Internal;

namespace Services;

/// <summary>
/// What the process-wide service wrappers hold for one service set: the back-end start, remote configuration,
/// authentication, push messages, deep links and the support desk.
/// </summary>
public sealed class ServiceWrappersState
{
    // The back-end start: answers queued by any thread for the main thread.
    internal readonly Queue<Action> startAnswers = new();
    internal bool backendStarted;
    internal FirebaseManager? backendComponent;

    internal IDictionary<string, object>? remoteDefaults;
    internal IRemoteConfiguration? remote;
    internal bool remoteRefreshing;
    internal bool remoteForceRefresh;
    internal Func<string> buildIdentifier = FirebaseRemote.DefaultBuildIdentifier;

    internal IAuthentication? authentication;
    internal BackendUser? currentUser;
    internal Action? onUserUpdated;
    internal Action? onUserLogin;
    internal Action? onUserLogout;
    internal Action? onAuthStateChanged;

    internal IPushMessaging? messaging;
    internal Action<string>? onToken;
    internal Action<PushMessage>? onMessageReceived;
    internal string? pushToken;

    internal readonly Dictionary<string, Action<Dictionary<string, string>>> linkRoutes = new(StringComparer.Ordinal);
    internal IDynamicLinks? links;
    internal bool linksEnabled;
    internal string appStoreId = string.Empty;
    internal string dynamicLinkDomain = string.Empty;
    internal string linkDomain = string.Empty;
    internal string applicationIdentifier = "com.kestruneworks.halvern";
    internal Action<string>? routeExecuted;

    internal readonly HashSet<string> reportedArticles = new(StringComparer.Ordinal);
    internal Impl? desk;
    internal SupportImpl? support;
    internal bool hasUnread;
    internal Action? onUnreadMessage;
    internal bool deskStarted;
    internal string deskUserId = string.Empty;
    internal bool deskAnonymous;
    internal string deviceModel = "desktop";
}
