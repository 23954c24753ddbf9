namespace Kestrune.Loading;

/// <summary>The failure that handlers of a faulted loading operation receive: "Error : " and the operation's error.</summary>
public sealed class OperationFailedException : Exception
{
    public OperationFailedException()
    {
    }

    public OperationFailedException(string message)
        : base(message)
    {
    }

    public OperationFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
