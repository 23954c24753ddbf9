namespace Engine.Imaging;

/// <summary>A PNG stream that cannot be decoded; the message names the source and what is wrong.</summary>
public sealed class PngFormatException : FormatException
{
    public PngFormatException(string source, string problem)
        : base($"PNG '{source}': {problem}")
    {
        SourceName = source;
        Problem = problem;
    }

    public PngFormatException(string source, string problem, Exception inner)
        : base($"PNG '{source}': {problem}", inner)
    {
        SourceName = source;
        Problem = problem;
    }

    /// <summary>The name of the file or asset that was decoded.</summary>
    public string SourceName { get; }

    /// <summary>What is wrong, without the source name.</summary>
    public string Problem { get; }
}
