/*
 * Finds the stat extractors by reflection and uses them to build a card's stat list. Register runs
 * once, when the class is initialized, and files one shared instance of each concrete extractor
 * under every name in its CardStat attributes. GetStats then looks up each requested name and lets
 * the extractor produce the stat.
 */
using System.Reflection;
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>The registry of stat extractors by stat name, and the building of a card's stat list.</summary>
public static class CardStatsExtractorFactory
{
    /// <summary>The stats of a card without a description.</summary>
    public static readonly IReadOnlyList<string> defaultStats =
    [
        "LifePoint", "AttackDamage", "AttackAreaDamage", "DeathDamage", "AttackSpeed", "AttackRange", "Targets", "MovementSpeed",
        "DeathRadius", "DeathTargets",
    ];

    private static readonly Dictionary<string, CardStatExtractor> extractors = Register();

    public static IReadOnlyDictionary<string, CardStatExtractor> Extractors => extractors;

    public static List<string> GetExtractorNames() => extractors.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>The stats of a card: the description's names (or the default ones) that have an extractor, in order.</summary>
    public static List<CardStat> GetStats(GCard card, CardDescription? desc)
    {
        var result = new List<CardStat>();
        // Defaults apply when the description or its list is null; an empty list yields no stats.
        foreach (var name in desc?.stats ?? (IEnumerable<string>)defaultStats)
        {
            if (!extractors.TryGetValue(name, out var extractor))
            {
                continue;
            }
            var stat = extractor.GetStat(card, name, desc?.objDescription);
            // Substats replace their parent stat here. If there are none, the parent is kept.
            // Stats with isValid false are added too, so callers must check the flag.
            if (desc is { unpackObject: true } && stat.substats.Count > 0)
            {
                result.AddRange(stat.substats);
            }
            else
            {
                result.Add(stat);
            }
        }
        return result;
    }

    public static bool IsSubclassOf(Type? type, Type? baseType)
    {
        if (type is null || baseType is null || type == baseType)
        {
            return false;
        }
        // Type.IsSubclassOf does not match an open generic definition, so that case walks the base
        // types below.
        if (!baseType.IsGenericTypeDefinition)
        {
            return type.IsSubclassOf(baseType);
        }
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == baseType)
            {
                return true;
            }
        }
        return false;
    }

    private static Dictionary<string, CardStatExtractor> Register()
    {
        var result = new Dictionary<string, CardStatExtractor>(StringComparer.Ordinal);
        // Ordering by full name makes the outcome of duplicate stat names repeatable.
        foreach (var type in typeof(CardStatExtractor).Assembly.GetTypes().Where(t => !t.IsAbstract && IsSubclassOf(t, typeof(CardStatExtractor))).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            // Needs a public parameterless constructor; without one, initialization of this class
            // fails.
            var instance = (CardStatExtractor)Activator.CreateInstance(type)!;
            foreach (var attribute in type.GetCustomAttributes<CardStatAttribute>(inherit: false))
            {
                // A later type overwrites an earlier one with the same name.
                result[attribute.Name] = instance;
            }
        }
        return result;
    }
}
