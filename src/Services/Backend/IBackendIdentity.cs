namespace Services.Backend;

/// <summary>
/// The back-end identity service: it alone makes users and ID tokens. Calls block; callers run them off the main
/// thread. Failures are <see cref="FirebaseException"/>s with an <see cref="AuthErrorCode"/>.
/// </summary>
public interface IBackendIdentity
{
    /// <summary>A new anonymous user.</summary>
    BackendSession SignUp();

    /// <summary>The user a login token of the login server names; the token serves once.</summary>
    BackendSession SignInWithCustomToken(string token);

    /// <summary>A fresh ID token for the user of <paramref name="refreshToken"/>.</summary>
    BackendSession Refresh(string refreshToken);
}
