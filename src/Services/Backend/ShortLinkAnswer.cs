namespace Services.Backend;

/// <summary>The answer to a short-link request: the address and its warnings, or the failure, or a cancellation.</summary>
public sealed record ShortLinkAnswer(Uri? Url, IReadOnlyList<string> Warnings, Exception? Error, bool Cancelled);
