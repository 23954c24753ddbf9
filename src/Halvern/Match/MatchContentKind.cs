namespace Halvern.Match;

/// <summary>The kinds of scene object the match asks for.</summary>
public enum MatchContentKind
{
    Unit,
    Buff,
    Deployment,
    Skill,
}
