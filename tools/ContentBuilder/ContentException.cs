namespace ContentBuilder;

/// <summary>A fault in the content sources; the message says which file and where in it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string where, string problem, Exception? inner = null)
        : base($"{where}: {problem}", inner)
    {
        Where = where;
    }

    /// <summary>The source file and the place inside it.</summary>
    public string Where { get; }
}
