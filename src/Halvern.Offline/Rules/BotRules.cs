namespace Halvern.Offline.Rules;

/// <summary>How the computer players of the leaderboard are made.</summary>
public sealed record BotRules(string Seed, int Count, IReadOnlyList<string> First, IReadOnlyList<string> Second, int TopMedals, double Decay, int Jitter, int HallOfFameSeasons);
