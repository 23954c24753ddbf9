namespace Services.Backend;

/// <summary>Back-end authentication: the current user, sign-in (anonymous or with a login token) and ID tokens.</summary>
public interface IAuthentication
{
    /// <summary>True once <see cref="Init"/> has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>The signed-in user, or null.</summary>
    BackendUser? CurrentUser { get; }

    /// <summary>Raised on the main thread after every change of <see cref="CurrentUser"/> (and once by <see cref="Init"/>).</summary>
    event Action? StateChanged;

    /// <summary>Starts authentication; throws a <see cref="ServiceException"/> when it cannot.</summary>
    void Init();

    /// <summary>Signs in as a new anonymous user; the answer (null, or the failure) comes on the main thread.</summary>
    void SignInAnonymously(Action<Exception?> done);

    /// <summary>Signs in as the user a login token names; the answer comes on the main thread.</summary>
    void SignInWithCustomToken(string token, Action<Exception?> done);

    /// <summary>An ID token of the current user, fresh when <paramref name="refresh"/>; the answer comes on the main thread.</summary>
    void GetIdToken(bool refresh, Action<string?, Exception?> done);
}
