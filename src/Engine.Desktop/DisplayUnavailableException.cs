namespace Engine.Desktop;

/// <summary>No display to open a window on (no X server, or DISPLAY unset): the program stops before raylib is touched.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }

    public DisplayUnavailableException(string message, Exception inner) : base(message, inner) { }

    public DisplayUnavailableException() : base("no display") { }
}
