namespace Services.Backend;

/// <summary>Back-end authentication: the current user, anonymous sign-in and ID tokens.</summary>
public interface IAuthentication
{
    /// <summary>True once <see cref="Init"/> has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>The signed-in user, or null.</summary>
    BackendUser? CurrentUser { get; }

    /// <summary>Starts authentication; throws a <see cref="ServiceException"/> when it cannot.</summary>
    void Init();

    /// <summary>Signs in anonymously; the answer (the user, or null and the error) comes on the main thread.</summary>
    void SignInAnonymously(Action<BackendUser?, string> done);

    /// <summary>An ID token of the current user; the answer (the token, or null and the error) comes on the main thread.</summary>
    void GetIdToken(Action<string?, string> done);

    /// <summary>The user id a token was issued to, or null when the token is unknown.</summary>
    string? CheckIdToken(string token);
}
