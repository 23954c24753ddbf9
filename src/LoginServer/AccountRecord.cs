namespace LoginServer;

/// <summary>One game account: its id, its back-end user and its links to sign-in services (empty when not linked).</summary>
public sealed record AccountRecord(string Id, string UserId, string GpgsId, string FacebookId, string GamecenterId);
