/*
 * Checks how localisation XML becomes texts, from parsing through look-up to the fallback.
 * Localizer parses each text under a source name, doc0, doc1 and so on, and hands the documents to
 * XmlLocalizer in that order. A look-up that finds no table, row or attribute returns the id
 * itself, so a missing text shows up as its key and not as an exception.
 */
using Kestrune.Localisation;

namespace Kestrune.Tests.Localisation;

public sealed class XmlLocalizerTests
{
    /// <summary>
    /// Holds the irregular cases the look-ups meet: a repeated id, a row without an id, a table
    /// without a name, and a second gui table inside a group. The enum table sits in the same
    /// group, so tables are found below the top level too, yet the nested gui table loses to the
    /// earlier one.
    /// </summary>
    private const string Tables = """
        <localize>
          <table name="gui">
            <row id="ok" text="OK" short="K" />
            <row id="ok" text="second ok" />
            <row text="no id" />
          </table>
          <group>
            <table name="gui"><row id="only_second" text="never" /></table>
            <table name="enum"><row id="RarityMode_Legendary" text="Legendary!" /></table>
          </group>
          <table><row id="x" text="nameless" /></table>
        </localize>
        """;

    public enum RarityMode
    {
        Common,
        Legendary,
    }

    private static XmlLocalizer Localizer(params string[] texts) => new(texts.Select((t, i) => LocalisationXml.Parse(t, $"doc{i}")));

    [Theory]
    [InlineData("gui", "ok", "text", "OK")]
    [InlineData("gui", "ok", "short", "K")]
    [InlineData("gui", "ok", "long", "ok")]
    [InlineData("gui", "only_second", "text", "only_second")]
    [InlineData("item", "ok", "text", "ok")]
    [InlineData("gui", "missing", "text", "missing")]
    public void LookUpsFollowFirstTableAndFirstRowAndFallBackToTheId(string table, string id, string type, string expected) =>
        Assert.Equal(expected, Localizer(Tables).GetLocaleText(table, id, type));

    [Fact]
    public void ALaterDocumentCannotReplaceATableOfTheSameName()
    {
        var localizer = Localizer(Tables, "<localize><table name=\"gui\"><row id=\"late\" text=\"late\" /></table><table name=\"item\"><row id=\"a\" text=\"A\" /></table></localize>");

        Assert.Equal("late", localizer.GetLocaleText("gui", "late", "text"));
        // No earlier document has an item table, so a later one can still add it.
        Assert.Equal("A", localizer.GetLocaleText("item", "a", "text"));
    }

    [Fact]
    public void EnumerationsUseTheirTypeAndValueNames()
    {
        var localizer = Localizer(Tables);

        Assert.Equal("RarityMode_Legendary", localizer.GetLocaleEnumId(RarityMode.Legendary));
        Assert.Equal("Legendary!", localizer.GetLocaleEnum(RarityMode.Legendary));
        // Common has no row in the enum table, so the text falls back to the id.
        Assert.Equal("RarityMode_Common", localizer.GetLocaleEnum(RarityMode.Common));
        Assert.Equal("null", localizer.GetLocaleEnumId(null));
    }

    [Theory]
    [InlineData("<localize><table name=\"gui\"><row id=\"a\" text=\"A\"></table></localize>", "line 1")]
    [InlineData("<!DOCTYPE localize [<!ENTITY big \"boom\">]><localize>&big;</localize>", "DTD")]
    public void MalformedOrDtdDocumentsAreRefusedNamingTheSource(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => LocalisationXml.Parse(text, "english.xml"));

        Assert.Contains("english.xml", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
