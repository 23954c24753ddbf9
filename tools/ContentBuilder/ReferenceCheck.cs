/*
 * Verifies that asset names written inside template properties can be resolved. Run builds two
 * lookup tables, from archive name to source and from archive name to its asset names, then works
 * out per archive which others it can reach. Walk descends through each template's properties and
 * adds what it finds to one shared problem list. Only after the last template does Run throw, so a
 * single exception carries the whole list.
 */
using System.Text.Json;
using Engine.Assets;

namespace ContentBuilder;

/// <summary>
/// Checks the asset references inside templates before anything is written: "archive:asset" must name an asset of
/// that archive, which must be the template's own archive or one it depends on (directly or not); a bare name ending
/// in ".png" or ".wav" must name an asset of the template's own archive. Every broken reference is reported at once.
/// </summary>
public static class ReferenceCheck
{
    public static void Run(IReadOnlyList<ArchiveSource> sources)
    {
        // Both tables need unique archive names, because ToDictionary throws on a duplicate key.
        // Archive names compare by exact case, asset names without case.
        var byName = sources.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var assets = sources.ToDictionary(s => s.Name, s => s.Assets.Select(a => a.Name).ToHashSet(StringComparer.OrdinalIgnoreCase), StringComparer.Ordinal);
        var problems = new List<(string Where, string Problem)>();
        foreach (var source in sources)
        {
            var reachable = Reachable(source, byName);
            foreach (var asset in source.Assets.Where(a => a.Kind == AssetKind.Template))
            {
                if (asset.SourceObject.Element.TryGetProperty("properties", out var properties))
                {
                    Walk(properties, $"{asset.SourceObject.Where}.properties", source, reachable, assets, problems);
                }
            }
        }
        if (problems.Count > 0)
        {
            // The first problem supplies the exception's location; the others follow in the
            // message, one per line, each with its own location.
            var more = problems.Skip(1).Select(p => $"\n{p.Where}: {p.Problem}");
            throw new ContentException(problems[0].Where, problems[0].Problem + string.Concat(more));
        }
    }

    private static void Walk(JsonElement value, string where, ArchiveSource source, HashSet<string> reachable,
        Dictionary<string, HashSet<string>> assets, List<(string Where, string Problem)> problems)
    {
        // Numbers, booleans and nulls match no case, so they end the recursion without a check.
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject())
                {
                    Walk(p.Value, $"{where}.{p.Name}", source, reachable, assets, problems);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var e in value.EnumerateArray())
                {
                    Walk(e, $"{where}[{i++}]", source, reachable, assets, problems);
                }
                break;
            case JsonValueKind.String:
                var text = value.GetString()!;
                var colon = text.IndexOf(':', StringComparison.Ordinal);
                // A reference needs a slash somewhere before its first colon, and no space.
                // "ui/menu:logo.png" has its slash at 2 and its colon at 7, giving archive
                // "ui/menu" and asset "logo.png". "12:30" has no slash, so it passes as ordinary
                // text.
                if (colon > 0 && text.IndexOf('/', StringComparison.Ordinal) is > 0 and var slash && slash < colon && !text.Contains(' ', StringComparison.Ordinal))
                {
                    var archive = text[..colon];
                    var asset = text[(colon + 1)..];
                    // The tests run from unknown archive to missing asset to missing dependency,
                    // so one reference reports at most one problem.
                    if (!assets.TryGetValue(archive, out var names))
                    {
                        problems.Add((where, $"'{text}' names the archive '{archive}', which no source defines"));
                    }
                    else if (!names.Contains(asset))
                    {
                        problems.Add((where, $"'{text}': archive '{archive}' has no asset '{asset}'"));
                    }
                    else if (!reachable.Contains(archive))
                    {
                        problems.Add((where, $"'{text}': archive '{source.Name}' does not depend on '{archive}'"));
                    }
                }
                else if ((text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) &&
                    !assets[source.Name].Contains(text))
                {
                    problems.Add((where, $"'{text}' is not an asset of archive '{source.Name}'"));
                }
                break;
        }
    }

    /// <summary>
    /// Walks the dependency graph with an explicit stack and returns the archive itself plus
    /// everything it reaches: if A needs B and B needs C, A gets {A, B, C}. A name is expanded only
    /// when first added to the set, which also ends the walk when dependencies form a loop.
    /// </summary>
    private static HashSet<string> Reachable(ArchiveSource source, Dictionary<string, ArchiveSource> byName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { source.Name };
        var stack = new Stack<string>(source.Dependencies);
        while (stack.Count > 0)
        {
            var next = stack.Pop();
            if (seen.Add(next) && byName.TryGetValue(next, out var dep))
            {
                foreach (var d in dep.Dependencies)
                {
                    stack.Push(d);
                }
            }
        }
        return seen;
    }
}
