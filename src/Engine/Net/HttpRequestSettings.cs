namespace Engine.Net;

/// <summary>Settings of one request; what is left unset takes the service's defaults.</summary>
public sealed class HttpRequestSettings
{
    /// <summary>Longest time for the whole request; <see cref="Timeout.InfiniteTimeSpan"/> for no limit.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>Longest wait for the answer's headers or for the next bytes of its body.</summary>
    public TimeSpan? IdleTimeout { get; init; }

    /// <summary>Request headers to send, by name.</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>
    /// For a file download: hash the body as it arrives with this algorithm, so the digest is ready when the last byte
    /// is written (<see cref="HttpRequest.Digest"/>) and nobody reads the file again to check it.
    /// </summary>
    public System.Security.Cryptography.HashAlgorithmName? Digest { get; init; }
}
