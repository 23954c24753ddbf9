/*
 * Compares two ways of reading a data file by turning each outcome into a string. Read runs a
 * reader on a fresh list and returns the entities as JSON or the failure message, and Thoroughly
 * does this for ReadFileThoroughly, whose outcome is the expected value in most tests. The others
 * go through DataFileReader.TryRead or the ReadFile overloads for bytes and strings. No expected
 * results are written down for the odd texts, so a change to the thorough reading moves the
 * expectation with it.
 */
using System.Text;
using System.Text.Json;
using Halvern.StaticData;
using static Halvern.Tests.Data.Fixtures;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Data;

/// <summary>
/// The one-pass reader of the data files against the thorough reading it stands in for: the same entities, in the same
/// order, with the same records, or the same failure.
/// </summary>
public sealed class DataFileReaderTests
{
    /// <summary>
    /// Serializing stands in for a deep comparison of entities. On a StaticDataException the
    /// entities found so far are left out and only the message counts; any other exception escapes
    /// and fails the test.
    /// </summary>
    private static string Read(Action<List<Entity>> read)
    {
        var found = new List<Entity>();
        try
        {
            read(found);
        }
        catch (StaticDataException failure)
        {
            return "fails: " + failure.Message;
        }
        return JsonSerializer.Serialize(found, Registry.JsonOptions);
    }

    private static string Thoroughly(string file, string text) => Read(found => Registry.ReadFileThoroughly(file, text, found));

    [Fact]
    public void Every_game_file_is_read_in_one_pass_into_what_the_thorough_reading_makes()
    {
        var game = StaticDataScope.RepositoryGameData();
        foreach (var file in Registry.DataFiles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(game, file));
            var found = new List<Entity>();

            // TryRead is called directly because its false result would not show in a comparison
            // of ReadFile outcomes, which only looks at what was read.
            Assert.True(DataFileReader.TryRead(bytes, found), $"{file} takes the thorough way");
            // Two empty lists would compare as equal, so an empty result is ruled out first.
            Assert.NotEmpty(found);
            Assert.Equal(Thoroughly(file, Encoding.UTF8.GetString(bytes)), JsonSerializer.Serialize(found, Registry.JsonOptions));
        }
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "keys in any order, escaped, unknown or null", "{\"Other\": [1, {\"a\": 2}], \"Childs\": [{\"Entity\": {\"Childs\": [], \"Components\": [{\"extra\": {}, \"gCard\": {\"fileVersion\": 1, \"commandPoints\": 4}, \"Rtti\": 1195589970}], \"\\u0069d\": 5, \"name\": null, \"more\": true}}]}" },
        { "children nested under children, wrappers without their entity", "{\"Childs\": [{}, {\"Entity\": " + WithChilds(72, "list", WithChilds(80, "inner", Entity(81, "deep", CycleChest(1))), "null") + "}]}" },
        { "a record left null and a list of none", "{\"Childs\": [{\"Entity\": {\"id\": 9, \"Components\": [{\"Rtti\": 3, \"gItem\": null}]}}, {\"Entity\": {\"id\": 10, \"Components\": null, \"Childs\": null}}]}" },
        { "no child list at all", "{\"fileVersion\": 1}" },
        { "a child that is no object", "{\"Childs\": [5, null, {\"Entity\": {\"id\": 7}}]}" },
        { "a nested child that is no object", "{\"Childs\": [{\"Entity\": {\"id\": 7, \"Childs\": [5]}}]}" },
        { "an entity that is no object", "{\"Childs\": [{\"Entity\": 5}]}" },
        { "a component left null", "{\"Childs\": [{\"Entity\": {\"id\": 7, \"Components\": [null]}}]}" },
        { "a child list that is no list", "{\"Childs\": {\"Entity\": {\"id\": 7}}}" },
        { "a file that is a list", "[{\"Entity\": {\"id\": 7}}]" },
        { "a name of the wrong kind", "{\"Childs\": [{\"Entity\": {\"id\": 7, \"name\": 5}}]}" },
        { "an id past the last", "{\"Childs\": [{\"Entity\": {\"id\": 4294967295}}]}" },
        { "a nested entity without an id", "{\"Childs\": [{\"Entity\": {\"id\": 7, \"Childs\": [{\"Entity\": {\"name\": \"x\"}}]}}]}" },
        { "a record field of the wrong kind", "{\"Childs\": [{\"Entity\": {\"id\": 1201, \"Components\": [{\"Rtti\": 1, \"gMatchSkill\": {\"damage\": \"much\"}}]}}]}" },
        { "a computed member given a value, a list holding a null", "{\"Childs\": [{\"Entity\": {\"id\": 8, \"Components\": [{\"Rtti\": 2, \"gShopEntry\": {\"fileVersion\": 1, \"Currency\": 3, \"resource\": \"Gold\", \"price\": 5, \"leagueOffsetTable\": true, \"item\": 9}}, {\"Rtti\": 3, \"gCycleChest\": {\"fileVersion\": 1, \"statics\": [null, {}], \"items\": 4}}, {\"Rtti\": 4, \"gMatchSkill\": {\"fileVersion\": 2, \"damage\": 12.5e1}}]}}]}" },
        { "a flag of the wrong kind", "{\"Childs\": [{\"Entity\": {\"id\": 8, \"Components\": [{\"Rtti\": 2, \"gShopEntry\": {\"leagueOffsetTable\": 1}}]}}]}" },
        { "a number where a list belongs", "{\"Childs\": [{\"Entity\": {\"id\": 8, \"Components\": [{\"Rtti\": 3, \"gCycleChest\": {\"statics\": 5}}]}}]}" },
        { "a number past its field's range", "{\"Childs\": [{\"Entity\": {\"id\": 8, \"Components\": [{\"Rtti\": 3000000000}]}}]}" },
        { "text after the file's object", "{\"Childs\": []} {" },
        { "a text cut short", "{\"Childs\": [ {\"Entity\": " },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_reads_as_the_thorough_reading_reads_it_with_or_without_a_byte_order_mark(string story, string text)
    {
        var expected = Thoroughly("units.json", text);
        var utf8 = Encoding.UTF8.GetBytes(text);

        Assert.True(expected == Read(found => Registry.ReadFile("units.json", utf8, found)), story);
        // The three bytes in front are the UTF-8 byte-order mark. For a faulty text the message
        // must match too, so it may not shift with these extra bytes.
        Assert.True(expected == Read(found => Registry.ReadFile("units.json", [0xEF, 0xBB, 0xBF, .. utf8], found)), story + ", with a byte-order mark");
        Assert.True(expected == Read(found => Registry.ReadFile("units.json", text, found)), story + ", from a string");
    }

    [Fact]
    public void A_file_written_as_utf16_is_read_as_a_text_file_is()
    {
        var text = WithChilds(72, "list", Entity(81, "deep", CycleChest(1)));
        // The preamble is needed: Encoding.Unicode.GetBytes writes no mark by itself, and the mark
        // is what tells UTF-16 from UTF-8.
        var utf16 = Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray();

        Assert.Equal(Thoroughly("chests.json", text), Read(found => Registry.ReadFile("chests.json", utf16, found)));
    }

    [Fact]
    public void Every_kind_of_component_record_is_read_into_its_own_field()
    {
        // Reflection picks the class-typed fields and leaves out Rtti, a number. A record field
        // added to Component is therefore covered without a change here, provided its type has a
        // fileVersion.
        var fields = typeof(Component).GetFields().Where(f => f.FieldType.IsClass).ToList();
        var components = string.Join(", ", fields.Select(f => $"{{\"Rtti\": 1, \"{f.Name}\": {{\"fileVersion\": 3}}}}"));
        var found = new List<Entity>();

        Assert.True(DataFileReader.TryRead(Encoding.UTF8.GetBytes($"{{\"Childs\": [{{\"Entity\": {{\"id\": 5, \"Components\": [{components}]}}}}]}}"), found));

        var read = Assert.Single(found).Components!;
        Assert.Equal(fields.Count, read.Count);
        // Component i was written with field i only, so the same index serves both lists; this
        // relies on the reader keeping the order.
        for (int i = 0; i < fields.Count; i++)
        {
            var record = fields[i].GetValue(read[i]);
            Assert.True(record is not null, fields[i].Name);
            // The value 3 shows that the record's content was read and not just an empty record
            // created. The search text has no space after the colon, so it depends on JsonOptions
            // writing compact JSON.
            Assert.Contains("\"fileVersion\":3", JsonSerializer.Serialize(record, fields[i].FieldType, Registry.JsonOptions), StringComparison.Ordinal);
            Assert.Equal(1, read[i].Rtti);
        }
    }
}
