namespace Halvern.Account;

/// <summary>The account service's sign-in identity; social sign-in is not offered here, so no identity ever resolves.</summary>
public static class AccountManager
{
    /// <summary>The player profile found for the current sign-in identity, or null.</summary>
    public static object? SocialIdentityProfil { get; private set; }

    /// <summary>The sign-in service of that identity.</summary>
    public static string SocialService { get; private set; } = string.Empty;

    /// <summary>The login token of the account bound to the device's sign-in identity; empty when none is known.</summary>
    public static string SocialLoginToken { get; private set; } = string.Empty;

    /// <summary>Forgets the identity's login token and profile and looks the identity up again.</summary>
    public static void ForceSocialProfilRefresh()
    {
        SocialLoginToken = string.Empty;
        SocialIdentityProfil = null;
    }

    /// <summary>Raised when a sign-in identity has been resolved.</summary>
    public static event Action? onSocialIdentityResolved;

    /// <summary>Records a resolved identity (tests; a social sign-in would call it).</summary>
    public static void Resolve(object profile, string service)
    {
        SocialIdentityProfil = profile ?? throw new ArgumentNullException(nameof(profile));
        SocialService = service ?? string.Empty;
        onSocialIdentityResolved?.Invoke();
    }

    public static void Reset()
    {
        SocialIdentityProfil = null;
        SocialService = string.Empty;
        SocialLoginToken = string.Empty;
        onSocialIdentityResolved = null;
    }
}
