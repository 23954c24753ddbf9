/*
 * Pairs an error message with a numeric code, so that code handling a failure, such as the fetch
 * log in FirebaseRemote, can report both.
 */
namespace Services.Backend;

/// <summary>A failure reported by the back-end services, with their error code.</summary>
public class FirebaseException : Exception
{
    public FirebaseException()
    {
    }

    public FirebaseException(string message)
        : base(message)
    {
    }

    public FirebaseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public FirebaseException(int errorCode, string message)
        : base(message) => ErrorCode = errorCode;

    public FirebaseException(int errorCode, string message, Exception innerException)
        : base(message, innerException) => ErrorCode = errorCode;

    /// <summary>
    /// Stays 0 when a constructor without a code was used, and cannot change after construction.
    /// </summary>
    public int ErrorCode { get; }
}
