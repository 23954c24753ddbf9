using System.Diagnostics.CodeAnalysis;
using Halvern.Offline.Entities;
using Halvern.Offline.Match;
using Halvern.Offline.Rules;

namespace Halvern.Offline;

/// <summary>
/// What AppStart reads from its data folder (the static entities, the match tables, the game rules), each with the faults
/// found. The game reads it on a worker as the process starts (<see cref="Preload"/>) while the window opens, and the
/// start takes that read instead of reading the files again on the frame.
/// </summary>
internal sealed class StartData
{
    private static readonly Lock Gate = new();
    private static string? preloadedRoot;
    private static Task<StartData>? preloaded;

    private StartData(EntityStore entities, IReadOnlyList<string> entityProblems)
    {
        Entities = entities;
        EntityProblems = entityProblems;
    }

    public EntityStore Entities { get; }

    /// <summary>The faults of the entity files (the files that read well are kept).</summary>
    public IReadOnlyList<string> EntityProblems { get; }

    /// <summary>Null when the match tables did not read (<see cref="TablesFault"/> says why).</summary>
    public MatchTables? Tables { get; private set; }

    public FormatException? TablesFault { get; private set; }

    /// <summary>Null when the rules did not read (<see cref="RulesFault"/> names every problem).</summary>
    public GameRules? Rules { get; private set; }

    public RulesException? RulesFault { get; private set; }

    /// <summary>Reads everything under <paramref name="root"/> (the data folder AppStart names, resolved).</summary>
    public static StartData Read(string root)
    {
        var entities = new EntityStore();
        var data = new StartData(entities, entities.Load(Path.Combine(root, "data", "game")));
        try
        {
            data.Tables = MatchTables.Load(entities, Path.Combine(root, "data"));
        }
        catch (FormatException failure)
        {
            data.TablesFault = failure;
        }
        try
        {
            data.Rules = GameRulesLoader.Load(Path.Combine(root, "data", "game"), Path.Combine(root, "data", "offline", "rules.json"));
        }
        catch (RulesException failure)
        {
            data.RulesFault = failure;
        }
        return data;
    }

    /// <summary>Starts reading <paramref name="root"/> on a worker of its own; the next start over that folder takes it.</summary>
    /// <returns>The read, done when the files are read.</returns>
    public static Task Preload(string root)
    {
        var key = Key(root);
        var read = Task.Factory.StartNew(() => Read(key), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        lock (Gate)
        {
            preloadedRoot = key;
            preloaded = read;
        }
        return read;
    }

    /// <summary>
    /// The preloaded read of <paramref name="root"/>, waited for if still under way and handed out once (a start after a
    /// failed one reads the mended files afresh); otherwise a read now. A read that threw throws here, as a read now would.
    /// </summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The start answers only once its data is read: waiting for the rest of the read ahead never takes longer than reading the files now.")]
    public static StartData Take(string root)
    {
        var key = Key(root);
        Task<StartData>? read = null;
        lock (Gate)
        {
            if (preloaded is not null && string.Equals(preloadedRoot, key, StringComparison.Ordinal))
            {
                read = preloaded;
                preloaded = null;
                preloadedRoot = null;
            }
        }
        return read is null ? Read(root) : read.GetAwaiter().GetResult();
    }

    private static string Key(string root) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
}
