namespace Halvern.Account;

/// <summary>
/// One game's account side, behind <see cref="AccountManager"/>: the logged-in player's profile and the one bound to
/// the sign-in identity, the login token of the latter, the marks of the running look-ups and their listeners.
/// </summary>
public sealed class AccountManagerState
{
    internal PlayerProfil? currentPlayerProfil;
    internal PlayerProfil? socialIdentityProfil;
    internal string socialLoginToken = string.Empty;
    internal string socialService = string.Empty;
    internal bool refreshing;
    internal bool initialised;
    internal bool identityFailed;
    internal bool loggedIn;
    internal bool autoBinding;

    internal Action? onAccountMismatch;
    internal Action? onSocialIdentityResolved;
    internal Action? onProfilUpdated;
}
