namespace Halvern.Offline.Match;

/// <summary>One player's line of a match result.</summary>
public sealed record MatchResultLine(string Name, uint Team, bool Human, int Towers, int Medals, ulong HeroCard, int BonusMedals);
