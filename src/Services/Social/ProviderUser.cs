namespace Services.Social;

/// <summary>An account of the local sign-in provider: its name and its user ids.</summary>
public sealed record ProviderUser(string Name, string GoogleId, string FacebookId, string OldGpgsId);
