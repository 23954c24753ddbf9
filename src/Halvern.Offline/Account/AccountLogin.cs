namespace Halvern.Offline.Account;

/// <summary>
/// Which user a login names: a token only when the host's check accepts it (the user id comes from that check, never
/// from the client), a typed user id only when the developer setting allows it. Neither credential is kept or logged.
/// </summary>
public static class AccountLogin
{
    public const int MaxUserIdLength = 128;

    /// <returns>The user id, or null with <paramref name="problem"/> saying why the login is refused.</returns>
    public static string? UserOf(OfflineOptions options, string? credential, bool byToken, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(credential))
        {
            problem = "the credential is empty";
            return null;
        }
        string? user;
        if (byToken)
        {
            if (options.TokenCheck is null)
            {
                problem = "no token check is configured";
                return null;
            }
            user = options.TokenCheck(credential);
            if (string.IsNullOrEmpty(user))
            {
                problem = "the token was not accepted";
                return null;
            }
        }
        else
        {
            if (!options.AllowUserIdLogin)
            {
                problem = "logins by user id are not allowed";
                return null;
            }
            user = credential;
        }
        // Both ways name a user by the same rule, so " ann" is refused alike and never shares or splits a save.
        if (user.Length > MaxUserIdLength || user.Any(char.IsControl) || user.Trim().Length != user.Length)
        {
            problem = "the user id is malformed (too long, a control character, or blanks around it)";
            return null;
        }
        return user;
    }
}
