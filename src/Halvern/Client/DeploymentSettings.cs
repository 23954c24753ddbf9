namespace Halvern.Manager;

/// <summary>
/// What a deployment configures: the archive host, the production login address, store and deep-link ids and the
/// attribution and support-desk keys. Keys default to empty and addresses to loopback ones that lead nowhere; the
/// desktop host fills what it serves itself.
/// These values may be secrets: nothing here is ever logged.
/// </summary>
public sealed class DeploymentSettings
{
    private static DeploymentSettings current = new();

    /// <summary>The settings in use; hosts and tests replace them before the game starts.</summary>
    public static DeploymentSettings Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The archive host's address (scheme, host, port and any leading path), without "/AssetBundles/".</summary>
    public string ArchiveHost { get; init; } = string.Empty;

    /// <summary>The game's web host (scheme, host, port), whose "/newsfeed.html" is the battle page's news; empty: no news.</summary>
    public string WebHost { get; init; } = string.Empty;

    /// <summary>The production login server's address, ending in "/game-login/".</summary>
    public string ProductionLoginUrl { get; init; } = string.Empty;

    public string AppStoreId { get; init; } = "0";

    /// <summary>The web client identifier of the Google sign-in service.</summary>
    public string SignInWebClientId { get; init; } = string.Empty;

    /// <summary>The web address deep links are built under; the privacy page is "/privacy.html" below it.</summary>
    public string MakerWebAddress { get; init; } = "http://127.0.0.1/halvern";

    /// <summary>The link service's domain, prefix of every long link.</summary>
    public string DeepLinkDomain { get; init; } = "http://127.0.0.1/links";

    /// <summary>The community chat's invite address.</summary>
    public string CommunityChatUrl { get; init; } = "http://127.0.0.1/chat";

    public string AttributionDeveloperKey { get; init; } = string.Empty;

    /// <summary>The help centre's address.</summary>
    public string SupportDeskUrl { get; init; } = "http://127.0.0.1/help";

    /// <summary>The help article explaining drop chances.</summary>
    public string DropChanceArticleId { get; init; } = "360000000000";

    public string SupportDeskAppId { get; init; } = string.Empty;

    public string SupportDeskClientId { get; init; } = string.Empty;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset() => current = new DeploymentSettings();
}
