namespace Halvern.Offline.Match;

/// <summary>One row of the computer opponent's difficulty table.</summary>
public sealed record DifficultyRule(
    string Name,
    double ThinkSeconds,
    double FirstPlayAfter,
    double PushEnergy,
    double DefendThreat,
    bool CounterPick,
    int SpellMinTargets,
    double JitterCells,
    double HeroRetreat,
    double HeroReturn,
    string HeroPushes,
    int LevelOffset,
    double SkipChance);
