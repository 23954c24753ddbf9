using Engine.Storage;
using Halvern.Desktop.Windows;
using Halvern.Windows.Audit;

namespace Halvern.Desktop.Tests.Audit;

/// <summary>
/// The screen audit over every window shown alone and every screen of the new player's road, in both languages and
/// at both shapes, headless: nothing is found beyond the faults listed here as being mended elsewhere.
/// </summary>
[Collection(nameof(RoadScriptTests))]
public sealed class ScreenAuditRunTests
{
    // Faults the audit still finds, to be mended at their source (window, path prefix, rule, what it is).
    // One gone from the audit's findings is only reported, so its mend lands without touching this list.
    private static readonly (string Window, string Path, AuditRule Rule, string Why)[] BeingMended =
    [
    ];

    [Fact]
    public void Every_window_and_every_screen_of_the_road_in_both_languages_and_shapes_passes_the_audit()
    {
        var run = new ScreenAuditRun(DataFolders.DefaultReadOnlyPath());
        run.AuditWindows(WindowPresentation.Names().Order(StringComparer.Ordinal).ToList());
        var road = run.AuditRoad(ScriptedRunTests.ScriptPath("road.txt"));
        Assert.True(road is null, road);

        var left = run.Findings.Where((_, i) => !Mended(run.Found[i])).ToList();
        Assert.True(left.Count == 0, $"the screen audit found {left.Count}:\n{string.Join('\n', left)}");
        foreach (var gone in BeingMended.Where(m => !run.Found.Any(f => Matches(m, f))))
        {
            Console.WriteLine($"screen audit: no longer found, take it off the list: {gone.Window} {gone.Path} ({gone.Why})");
        }
        Assert.True(run.Screens > 400, $"only {run.Screens} screens were audited");
    }

    private static bool Mended(AuditFinding finding) => BeingMended.Any(m => Matches(m, finding));

    private static bool Matches((string Window, string Path, AuditRule Rule, string Why) known, AuditFinding finding) =>
        known.Window == finding.Window && known.Rule == finding.Rule && finding.Path.StartsWith(known.Path, StringComparison.Ordinal);
}
