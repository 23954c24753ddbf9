namespace LoginServer;

/// <summary>
/// An account of the local sign-in provider: one user id for Google and Google Play Games, another for Facebook, one
/// for Game Center, and the id an old Google Play Games sign-in gave (empty unless a fixture made an old link).
/// </summary>
public sealed record ProviderAccount(string Name, string GoogleId, string FacebookId, string GamecenterId, string OldGpgsId)
{
    /// <summary>The user id the provider gives for <paramref name="service"/>, or null for a service it does not offer.</summary>
    public string? UserIdOf(string service) => service switch
    {
        "google" or "gpgs" => GoogleId,
        "facebook" => FacebookId,
        "gamecenter" => GamecenterId,
        "gpgsold" => OldGpgsId.Length != 0 ? OldGpgsId : GoogleId,
        _ => null,
    };
}
