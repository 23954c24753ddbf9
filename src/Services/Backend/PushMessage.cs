namespace Services.Backend;

/// <summary>A received push message and its data entries.</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data);
