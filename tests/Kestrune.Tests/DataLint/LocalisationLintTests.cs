/*
 * Runs LocalisationLint against the repository's real tables and sources, and against a small set
 * of deliberately broken files. The first test is the gate for content: FindUsages collects the
 * literal look-ups under src, Check compares them with each language, and a single problem fails
 * the test with the full list. The second test proves that the lint notices each kind of mistake,
 * using files written to a temporary folder that Dispose removes.
 */
namespace Kestrune.Tests.DataLint;

public sealed class LocalisationLintTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "localisation-lint-" + Guid.NewGuid().ToString("N"));

    public LocalisationLintTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Walks up from the folder of the test binaries until one directory holds both
    /// content/localisation and src. Asking for both avoids stopping at a folder that merely has
    /// one of them; reaching the drive root without a match throws.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "localisation")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository (content/localisation and src) above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryLanguageHasEveryTextTheCodeAsksForAndNoMalformedRow()
    {
        var root = RepoRoot();
        var languages = Directory.GetFiles(Path.Combine(root, "content", "localisation"), "*.xml").Order(StringComparer.Ordinal).ToArray();

        var problems = LocalisationLint.Check(languages, LocalisationLint.FindUsages(Path.Combine(root, "src")));

        // With fewer than two tables there is nothing to compare between languages, and an empty
        // list would pass the lint without checking anything.
        Assert.True(languages.Length >= 2, "expected the tables of several languages");
        Assert.True(problems.Count == 0, $"{problems.Count} localisation problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheLintReportsEveryProblemWithItsFileAndKey()
    {
        File.WriteAllText(Path.Combine(temp, "english.xml"), """
            <localize>
              <table name="gui">
                <row id="ok" text="OK" />
                <row id="ok" text="again" />
                <row text="no id" />
                <row id="silent" />
                <label id="x" />
              </table>
              <table><row id="a" text="a" /></table>
              <table name="gui"><row id="b" text="b" /></table>
            </localize>
            """);
        File.WriteAllText(Path.Combine(temp, "german.xml"), "<localize><table name=\"gui\"><row id=\"silent\" text=\"Still\" /></table></localize>");
        // An unclosed document gives a parse problem, but the language stays registered with no
        // tables, so it is also reported as lacking every id the others have.
        File.WriteAllText(Path.Combine(temp, "broken.xml"), "<localize><table name=\"gui\">");
        var source = Path.Combine(temp, "src");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "Label.cs"), """
            class Label
            {
                void A() => Localisation.GetLocaleText("gui", "ok", "text");
                void B(LocalizeText t) => t.SetId("item", "sword");
                void C(string id) => Localisation.GetLocaleText("gui", id, "text");
            }
            """);
        var usages = LocalisationLint.FindUsages(source);

        var problems = LocalisationLint.Check(Directory.GetFiles(temp, "*.xml").Order(StringComparer.Ordinal).ToArray(), usages);

        // Method C passes a variable as id, which the literal pattern cannot match, so only the
        // calls in A and B count.
        Assert.Equal(2, usages.Count);
        var expected = new[]
        {
            "broken.xml: line",
            "english.xml:4: gui/ok appears twice",
            "english.xml:5: a row of table 'gui' without an id",
            "english.xml:6: gui/silent has no \"text\"",
            "english.xml:7: table 'gui' holds a <label>",
            "english.xml:9: a table without a name",
            "english.xml:10: table 'gui' appears again",
            "german: lacks gui/ok",
            "Label.cs:3: gui/ok is missing in german",
            "Label.cs:4: item/sword is missing in english",
            "Label.cs:4: item/sword is missing in german",
        };
        // Looks for fragments and allows further problems, because broken.xml adds "lacks" and "is
        // missing" entries that are not listed here.
        foreach (var e in expected)
        {
            Assert.Contains(problems, p => p.Contains(e, StringComparison.Ordinal));
        }
    }
}
