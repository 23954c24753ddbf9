namespace Halvern;

/// <summary>An error the native library reported through its error callback.</summary>
public sealed class DllErrorException : Exception
{
    public DllErrorException()
    {
    }

    public DllErrorException(string message)
        : base(message)
    {
    }

    public DllErrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
