namespace Halvern.StaticData;

/// <summary>Static data that cannot be used: unreadable, malformed, or contradicting itself. The message names where.</summary>
public sealed class StaticDataException : Exception
{
    public StaticDataException(string message)
        : base(message)
    {
    }

    public StaticDataException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
