using System.Text.Json;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace DataLint;

/// <summary>What the checks share: where each entity is written, the offline rules file and the problem list.</summary>
public sealed class LintContext
{
    private readonly Dictionary<ulong, string> origins;
    private readonly List<LintProblem> problems;

    public LintContext(Dictionary<ulong, string> origins, JsonDocument? rules, List<LintProblem> problems)
    {
        this.origins = origins;
        Rules = rules;
        this.problems = problems;
    }

    public JsonDocument? Rules { get; }

    /// <summary>Every entity id of the files, in no particular order.</summary>
    public IEnumerable<ulong> Ids => origins.Keys;

    public IEnumerable<Entity> Entities => origins.Keys.Select(id => StaticData.GetEntity(id)).OfType<Entity>();

    /// <summary>Adds a problem of an entity, filed under the file that defines it.</summary>
    public void Problem(ulong entity, string field, string message) =>
        problems.Add(new LintProblem("game/" + origins.GetValueOrDefault(entity, "?"), entity, field, message));

    /// <summary>Adds a problem of a file that is not an entity's.</summary>
    public void FileProblem(string file, string field, string message) => problems.Add(new LintProblem(file, 0, field, message));

    public static T? Record<T>(ulong id)
        where T : EntityComponent => StaticData.GetEntityComponent<T>(id);
}
