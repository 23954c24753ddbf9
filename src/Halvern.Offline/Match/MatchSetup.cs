namespace Halvern.Offline.Match;

/// <summary>What a match is started with: who plays, with which decks and levels, how hard, from which seed.</summary>
public sealed record MatchSetup(
    ulong MatchId,
    ulong Seed,
    bool Training,
    int Difficulty,
    int Tier,
    ulong League,
    string HumanName,
    uint HumanMedals,
    int HumanLevel,
    ulong HumanHero,
    (ulong Card, int Level)[] HumanDeck,
    ulong AiId,
    string ComputerName);
