namespace Services.Backend;

/// <summary>A signed-in back-end user.</summary>
public sealed record BackendUser(string UserId, bool IsAnonymous);
