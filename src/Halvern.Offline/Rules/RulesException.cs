namespace Halvern.Offline.Rules;

/// <summary>The data files could not be read into rules; the message lists every problem with its file and key.</summary>
public sealed class RulesException : Exception
{
    public RulesException(IReadOnlyList<string> problems)
        : base(string.Join("; ", problems))
    {
        Problems = problems;
    }

    public RulesException()
        : this(Array.Empty<string>())
    {
    }

    public RulesException(string message)
        : this(new[] { message })
    {
    }

    public RulesException(string message, Exception inner)
        : base(message, inner)
    {
        Problems = new[] { message };
    }

    public IReadOnlyList<string> Problems { get; } = Array.Empty<string>();
}
