namespace LoginServer;

/// <summary>How long each kind of token serves.</summary>
public static class TokenLifetimes
{
    public static readonly TimeSpan Id = TimeSpan.FromHours(1);
    public static readonly TimeSpan Provider = TimeSpan.FromHours(1);
    public static readonly TimeSpan Login = TimeSpan.FromHours(1);
    public static readonly TimeSpan ServerCode = TimeSpan.FromMinutes(5);

    /// <summary>A device keeps its refresh token across restarts; it is replaced at every sign-in.</summary>
    public static readonly TimeSpan Refresh = TimeSpan.FromDays(365);
}
