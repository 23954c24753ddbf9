using Engine.Diagnostics;

namespace Services.Backend;

/// <summary>
/// Back-end authentication, process-wide: sign-in (anonymous, or with a login token of the login server), the ID token
/// of the signed-in user, and the cached current user with its change events. Everything answers on the main thread.
/// </summary>
public static class FirebaseAuthentication
{
    /// <summary>The refusal of every back-end wrapper started before the back-end services.</summary>
    public const string NotStartedMessage = "You need to initialized FirebaseManager before any services";

    private static IAuthentication? auth;
    private static BackendUser? currentUser;

    /// <summary>Raised whenever the cached user is assigned.</summary>
    public static event Action? OnUserUpdated;

    /// <summary>Raised when a user signs in or the user id changes.</summary>
    public static event Action? OnUserLogin;

    /// <summary>Raised when the user disappears.</summary>
    public static event Action? OnUserLogout;

    /// <summary>Raised after every state report.</summary>
    public static event Action? OnAuthStateChanged;

    /// <summary>The cached signed-in user, or null.</summary>
    public static BackendUser? CurrentUser => Started is null ? null : currentUser;

    // The service set can be replaced (tests, a host restart): a cache of another set counts as not started.
    private static IAuthentication? Started => auth is not null && ReferenceEquals(auth, ServiceRegistry.Current.Authentication) ? auth : null;

    /// <summary>Starts authentication once; throws when the back-end services have not started or authentication cannot.</summary>
    public static void Init()
    {
        if (!FirebaseManager.IsInitialized)
        {
            throw new ServiceException(NotStartedMessage);
        }
        if (Started is not null)
        {
            return;
        }
        if (auth is not null)
        {
            auth.StateChanged -= OnStateChanged;
        }
        currentUser = null;
        var authentication = ServiceRegistry.Current.Authentication;
        authentication.Init();
        auth = authentication;
        auth.StateChanged += OnStateChanged;
        OnStateChanged();
    }

    /// <summary>Signs in as a new anonymous user.</summary>
    public static void SignInAnomymously(Action? OnSuccess, Action<Exception>? OnException, CancellationToken token)
    {
        if (Started is not { } started)
        {
            OnException?.Invoke(new FirebaseException(AuthErrorCode.NotConfigured, "FIrebase not initialized"));
            return;
        }
        Complete(token, OnSuccess, OnException, started.SignInAnonymously);
    }

    /// <summary>Signs in as the user a login token of the login server names.</summary>
    public static void SignWithCustomToken(string token, Action? OnSuccess, Action<Exception>? OnException, CancellationToken cancelToken)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (Started is not { } started)
        {
            OnException?.Invoke(new FirebaseException(AuthErrorCode.NotConfigured, "FIrebase not initialized"));
            return;
        }
        Complete(cancelToken, OnSuccess, OnException, done => started.SignInWithCustomToken(token, done));
    }

    /// <summary>The signed-in user's ID token; <paramref name="refresh"/> asks for a fresh one.</summary>
    public static void GetToken(Action<string> OnSuccess, Action<Exception>? OnException = null, bool refresh = false)
    {
        ArgumentNullException.ThrowIfNull(OnSuccess);
        if (Started is not { } started)
        {
            OnException?.Invoke(new FirebaseException(AuthErrorCode.NotConfigured, "FIrebase not initialized"));
            return;
        }
        if (currentUser is null)
        {
            OnException?.Invoke(new FirebaseException(AuthErrorCode.NoUser, "No User Logged In"));
            return;
        }
        started.GetIdToken(refresh, (token, failure) =>
        {
            if (token is not null)
            {
                OnSuccess(token);
            }
            else
            {
                OnException?.Invoke(failure ?? new OperationCanceledException("Cancelled"));
            }
        });
    }

    /// <summary>Forgets the started service and the cached user (tests; a host restart).</summary>
    public static void Reset()
    {
        if (auth is not null)
        {
            auth.StateChanged -= OnStateChanged;
        }
        auth = null;
        currentUser = null;
        OnUserUpdated = null;
        OnUserLogin = null;
        OnUserLogout = null;
        OnAuthStateChanged = null;
    }

    private static void Complete(CancellationToken token, Action? onSuccess, Action<Exception>? onException, Action<Action<Exception?>> start)
    {
        var cancelledAtStart = token.IsCancellationRequested;
        if (cancelledAtStart)
        {
            onException?.Invoke(new OperationCanceledException(token));
        }
        start(failure =>
        {
            if (cancelledAtStart)
            {
                return;
            }
            if (token.IsCancellationRequested)
            {
                onException?.Invoke(new OperationCanceledException(token));
            }
            else if (failure is not null)
            {
                onException?.Invoke(failure);
            }
            else
            {
                onSuccess?.Invoke();
            }
        });
    }

    private static void OnStateChanged()
    {
        var updated = auth?.CurrentUser;
        var old = currentUser;
        if (ReferenceEquals(updated, old))
        {
            Log.Info("User has not changed");
        }
        else
        {
            Assign(updated);
            if (old is null || (updated is not null && updated.UserId != old.UserId))
            {
                OnUserLogin?.Invoke();
            }
            else if (updated is null)
            {
                OnUserLogout?.Invoke();
            }
        }
        OnAuthStateChanged?.Invoke();
    }

    // The log names the user id alone.
    private static void Assign(BackendUser? user)
    {
        currentUser = user;
        Log.Info(user is null ? "User is NULL" : $"Name \nProvider {(user.IsAnonymous ? "anonymous" : "custom")}\nID {user.UserId}\n");
        OnUserUpdated?.Invoke();
    }
}
