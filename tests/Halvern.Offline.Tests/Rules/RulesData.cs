using Halvern.Offline.Rules;

namespace Halvern.Offline.Tests.Rules;

/// <summary>The rules of the repository's data files, read once for the tests that only read them.</summary>
public static class RulesData
{
    private static GameRules? rules;

    public static string GameFolder => OfflineFixture.RepositoryGameData();

    public static string RulesFile => Path.Combine(GameFolder, "..", "offline", "rules.json");

    public static GameRules Rules => rules ??= GameRulesLoader.Load(GameFolder, RulesFile);

    public static readonly DateTimeOffset Now = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);
}
