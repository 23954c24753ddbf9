namespace Kestrune;

/// <summary>A built-in resource exists but cannot be loaded; the message names what was asked for.</summary>
public sealed class ResourceLoadException : Exception
{
    public ResourceLoadException()
    {
    }

    public ResourceLoadException(string message)
        : base(message)
    {
    }

    public ResourceLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
