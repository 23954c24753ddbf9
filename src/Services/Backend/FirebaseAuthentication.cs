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

    /// <summary>Raised whenever the cached user is assigned.</summary>
    public static event Action? OnUserUpdated { add => State.onUserUpdated += value; remove => State.onUserUpdated -= value; }

    /// <summary>Raised when a user signs in or the user id changes.</summary>
    public static event Action? OnUserLogin { add => State.onUserLogin += value; remove => State.onUserLogin -= value; }

    /// <summary>Raised when the user disappears.</summary>
    public static event Action? OnUserLogout { add => State.onUserLogout += value; remove => State.onUserLogout -= value; }

    /// <summary>Raised after every state report.</summary>
    public static event Action? OnAuthStateChanged { add => State.onAuthStateChanged += value; remove => State.onAuthStateChanged -= value; }

    /// <summary>The cached signed-in user, or null.</summary>
    public static BackendUser? CurrentUser => State.authentication is null ? null : State.currentUser;

    private static IAuthentication? Started => State.authentication;

    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    /// <summary>Starts authentication once; throws when the back-end services have not started or authentication cannot.</summary>
    public static void Init()
    {
        if (!FirebaseManager.IsInitialized)
        {
            throw new ServiceException(NotStartedMessage);
        }
        var state = State;
        if (state.authentication is not null)
        {
            return;
        }
        var authentication = ServiceRegistry.Current.Authentication;
        authentication.Init();
        state.authentication = authentication;
        // Reports go to the game that started listening, whichever is current when they come.
        authentication.StateChanged += () => OnStateChanged(state);
        OnStateChanged(state);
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
        if (State.currentUser is null)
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

    private static void OnStateChanged(ServiceWrappersState state)
    {
        var updated = state.authentication?.CurrentUser;
        var old = state.currentUser;
        if (ReferenceEquals(updated, old))
        {
            Log.Info("User has not changed");
        }
        else
        {
            Assign(state, updated);
            if (old is null || (updated is not null && updated.UserId != old.UserId))
            {
                state.onUserLogin?.Invoke();
            }
            else if (updated is null)
            {
                state.onUserLogout?.Invoke();
            }
        }
        state.onAuthStateChanged?.Invoke();
    }

    // The log names the user id alone.
    private static void Assign(ServiceWrappersState state, BackendUser? user)
    {
        state.currentUser = user;
        Log.Info(user is null ? "User is NULL" : $"Name \nProvider {(user.IsAnonymous ? "anonymous" : "custom")}\nID {user.UserId}\n");
        state.onUserUpdated?.Invoke();
    }
}
