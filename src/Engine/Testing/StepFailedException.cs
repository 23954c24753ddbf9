namespace Engine.Testing;

/// <summary>A scripted step failed or a wait ran out of frames.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string message) : base(message) { }

    public StepFailedException(string message, Exception inner) : base(message, inner) { }

    public StepFailedException() { }
}
