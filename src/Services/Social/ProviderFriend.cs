namespace Services.Social;

/// <summary>A friend of a provider account: its name and its Facebook user id.</summary>
public sealed record ProviderFriend(string Name, string FacebookId);
