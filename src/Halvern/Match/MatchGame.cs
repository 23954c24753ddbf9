namespace Halvern.Match;

/// <summary>The registry of the current match. Until the match stream is mirrored there never is one.</summary>
public sealed class MatchGame
{
    private MatchGame()
    {
    }

    /// <summary>The current match's registry, or null when there is none.</summary>
    public static MatchGame? Instance() => null;
}
