/*
 * Runs the content build and checks what it writes: archives, manifest, lists and language tables,
 * plus the errors it raises for faulty sources. Tests that only read results share the repository
 * build held by the class fixture, while those that need a build of their own call Build, which
 * writes below a temporary folder that Dispose removes. The layout test looks instead at the
 * content folders beside the test assembly. In the outputs, shipped archives sit in the data
 * folder as name.bundle, and the others sit in the remote folder under their name followed by
 * their digest.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Xml.Linq;
using ContentBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class ContentBuildTests : IDisposable, IClassFixture<RepoContentBuild>
{
    private readonly RepoContentBuild repo;
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory row, so the random name gives
    /// every run its own folder and parallel or repeated runs cannot see each other's output.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "content-build-" + Guid.NewGuid().ToString("N"));

    public ContentBuildTests(RepoContentBuild repo)
    {
        this.repo = repo;
    }

    public void Dispose()
    {
        // Tests that only read the shared build never create this folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static string RepoContent() => RepoContentBuild.ContentFolder;

    /// <summary>
    /// The tag picks the output folders: a new tag starts from nothing, while repeating one builds
    /// over the earlier result, which the test for dropped archives relies on.
    /// </summary>
    private (string Data, string Remote) Build(string content, string tag)
    {
        var data = Path.Combine(temp, tag, "data");
        var remote = Path.Combine(temp, tag, "remote");
        ContentBuild.Run(content, data, remote);
        return (data, remote);
    }

    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so two trees at different places
    /// compare by key. A missing root throws rather than giving an empty result.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void Two_builds_of_the_same_sources_are_byte_identical()
    {
        var a = (repo.Data, repo.Remote);
        var b = Build(RepoContent(), "b");

        foreach (var (x, y) in new[] { (a.Data, b.Data), (a.Remote, b.Remote) })
        {
            var fa = Files(x);
            var fb = Files(y);
            // Comparing the names first makes the lookup by key below succeed for every file.
            // Remote names also carry the digest, so a changed remote archive already shows up
            // here.
            Assert.Equal(fa.Keys.Order(StringComparer.Ordinal), fb.Keys.Order(StringComparer.Ordinal));
            Assert.All(fa, kv => Assert.True(kv.Value.AsSpan().SequenceEqual(fb[kv.Key]), kv.Key + " differs"));
        }
    }

    [Fact]
    public void The_build_lays_out_the_data_folder_beside_the_tests()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "content");

        Assert.True(File.Exists(Path.Combine(data, "AssetBundles", "Android", "Android.bundle")));
        Assert.True(File.Exists(Path.Combine(data, "AssetBundles", "Android", "localisation", "english.bundle")));
        Assert.True(File.Exists(Path.Combine(data, "localisation", "english.xml")));
        Assert.True(File.Exists(Path.Combine(data, "bundlePriority.txt")));
        // The sources' own folder must not be copied into the output.
        Assert.False(Directory.Exists(Path.Combine(data, "archives")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content-remote"), "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Lists_metas_and_manifest_describe_exactly_the_files_written()
    {
        var (data, remote) = (repo.Data, repo.Remote);
        var local = Path.Combine(data, "AssetBundles", "Android");
        var manifest = AssetArchive.Open(Path.Combine(local, "Android.bundle")).LoadManifest();
        var included = File.ReadAllText(Path.Combine(local, "includedBundles.txt")).Split('\n');
        using var metas = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(local, "metas.json")));
        var priority = File.ReadAllText(Path.Combine(data, "bundlePriority.txt")).Split('\n');

        var metaList = metas.RootElement.GetProperty("metas").EnumerateArray().ToList();
        // Compares as sequences, so the metas must follow the manifest's order as well as hold the
        // same names.
        Assert.Equal(manifest.Names, metaList.Select(m => m.GetProperty("bundleName").GetString()));
        foreach (var meta in metaList)
        {
            var name = meta.GetProperty("bundleName").GetString()!;
            var crc = meta.GetProperty("crc").GetString()!;
            // A listed name such as "a/b" is read from a/b.bundle in the data folder, an unlisted
            // one with digest D from a/b.D in the remote folder. An archive on the wrong side
            // therefore fails when its file is read.
            var path = included.Contains(name)
                ? Path.Combine(local, name + ".bundle")
                : Path.Combine(remote, "AssetBundles", "Android", name + "." + crc);
            var bytes = File.ReadAllBytes(path);
            // The field called crc holds the MD5 of the whole file in upper-case hex; the
            // comparison is case-sensitive, so lower-case digits would fail.
            Assert.Equal(Convert.ToHexString(MD5.HashData(bytes)), crc);
            Assert.Equal((ulong)bytes.Length, meta.GetProperty("size").GetUInt64());
            Assert.Equal(crc, manifest.GetHash(name));
        }
        Assert.NotEmpty(priority);
        Assert.All(priority, p => Assert.DoesNotContain(p, included));
        // An entry may leave out the variant: "a/b" matches the archive "a/b" or "a/b.sd", but not
        // "a/bc", because the dot is part of the prefix. A blank entry, as a trailing newline
        // would leave, matches nothing and fails.
        Assert.All(priority, p => Assert.Contains(manifest.Names, n => n == p || n.StartsWith(p + ".", StringComparison.Ordinal)));
        // The one file subtracted is Android.bundle, the manifest itself, which lies in the same
        // folder but is not on the list. An unlisted leftover bundle would break the count.
        Assert.Equal(included.Length, Directory.GetFiles(local, "*.bundle", SearchOption.AllDirectories).Length - 1);
    }

    [Fact]
    public void Every_generated_archive_opens_and_every_asset_loads()
    {
        var (data, remote) = (repo.Data, repo.Remote);
        var files = Directory.GetFiles(Path.Combine(data, "AssetBundles", "Android"), "*.bundle", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(remote, "AssetBundles", "Android"), "*", SearchOption.AllDirectories));
        var count = 0;
        foreach (var file in files)
        {
            var archive = AssetArchive.Open(file);
            Assert.NotEmpty(archive.LoadAll());
            count += archive.Entries.Count;
        }
        Assert.True(count > 100, $"only {count} assets");
    }

    [Fact]
    public void Sd_variant_halves_pictures_and_dependencies_follow_the_variant()
    {
        var (data, _) = (repo.Data, repo.Remote);
        var local = Path.Combine(data, "AssetBundles", "Android");
        var manifest = AssetArchive.Open(Path.Combine(local, "Android.bundle")).LoadManifest();

        var hd = AssetArchive.Open(Path.Combine(local, "ui/images/rifleman.default.bundle")).LoadTexture("rifleman.png");
        var sd = AssetArchive.Open(Path.Combine(local, "ui/images/rifleman.sd.bundle")).LoadTexture("rifleman.png");

        Assert.Equal((hd.Width / 2, hd.Height / 2), (sd.Width, sd.Height));
        Assert.Equal("sd", manifest.Find("ui/images/rifleman.sd")!.Variant);
        // The order counts too, and the frames must resolve to their default variant.
        Assert.Equal(["ui/icons", "ui/frames.default"], manifest.GetAllDependencies("ui/assetmaps/cards"));
        Assert.Equal("cardMap", AssetArchive.Open(Path.Combine(local, "ui/assetmaps/cards.bundle")).LoadTemplate("").Builder);
    }

    [Fact]
    public void Every_language_has_the_tables_and_ids_of_english()
    {
        var (data, _) = (repo.Data, repo.Remote);
        XDocument Load(string language) => XDocument.Parse(AssetArchive.Open(Path.Combine(data, "AssetBundles", "Android", "localisation", language + ".bundle")).LoadText("").Text);
        // Prefixing the table name keeps equal ids in different tables apart: id "ok" in gui and
        // in item gives "gui/ok" and "item/ok".
        static HashSet<string> Ids(XDocument d) => d.Descendants("table").SelectMany(t => t.Elements("row").Select(r => t.Attribute("name")!.Value + "/" + r.Attribute("id")!.Value)).ToHashSet();

        var english = Load("english");
        var german = Load("german");

        Assert.Equal(["gui", "item", "enum", "stat", "quests", "mails"], english.Descendants("table").Select(t => t.Attribute("name")!.Value));
        // The check runs one way: an English id missing from the German tables fails, an extra
        // German one does not.
        Assert.Empty(Ids(english).Except(Ids(german)));
        Assert.All(english.Descendants("row"), r => Assert.False(string.IsNullOrWhiteSpace(r.Attribute("text")?.Value), r.Attribute("id")!.Value));
    }

    /// <summary>
    /// A valid source that expands to the archive "ui/things/a" with the single texture "a.png".
    /// Several faulty rows below refer to these names, so changing them here changes what those
    /// rows test.
    /// </summary>
    private const string Good = """
        { "groups": [ { "archive": "ui/things/{id}", "items": [ { "id": "a" } ],
          "assets": [ { "name": "{id}.png", "kind": "texture", "picture": { "width": 8, "height": 8, "text": "A" } } ] } ] }
        """;

    /// <summary>
    /// Each row pairs a faulty source with a part of the message it must cause. Property values of
    /// the form "archive:asset" are checked as references: "ui/things/a:b.png" names an archive
    /// that exists but an asset that does not, and although x declares no dependency either, the
    /// missing asset is what gets reported. With "ui/things/a:a.png" the asset exists, so the
    /// undeclared dependency is the fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": [ { "archive": "x", "asets": [] } ] }""", "archives/bad.json.groups[0]: unknown field \"asets\"")]
    [InlineData("""{ "groups": [ { "archive": "x/{nope}", "items": [ {} ], "assets": [] } ] }""", "placeholder '{nope}' has no value")]
    [InlineData("""{ "groups": [ { "archive": "x", "dependencies": ["y"], "assets": [ { "name": "t", "kind": "text", "text": "t" } ] } ] }""", "'x' depends on 'y', which no source defines")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "text", "file": "../../etc/passwd" } ] } ] }""", "is not a path inside the content folder")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "texture", "picture": { "width": 4, "height": 4, "fill": "red" } } ] } ] }""", "assets[0].picture.fill: colour 'red' is not #RRGGBB")]
    [InlineData("""{ "groups": [ { "archive": "X", "assets": [ { "name": "t", "kind": "text", "text": "t" } ] } ] }""", "archive names are lower-case")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "code", "text": "t" } ] } ] }""", "unknown kind 'code'")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "template", "builder": "a b" } ] } ] }""", "is not a plain name")]
    [InlineData("""{ "groups": [ { "archive": "ui/things/a", "assets": [ { "name": "t", "kind": "text", "text": "t" } ] } ] }""", "archive 'ui/things/a' is already defined at archives/a.json")]
    [InlineData("""{ "groups": [ """, "archives/bad.json: not valid JSON")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "template", "builder": "b", "properties": { "p": "ui/things/a:b.png" } } ] } ] }""", "archive 'ui/things/a' has no asset 'b.png'")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "template", "builder": "b", "properties": { "p": ["ui/things/a:a.png"] } } ] } ] }""", "properties.p[0]: 'ui/things/a:a.png': archive 'x' does not depend on 'ui/things/a'")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "template", "builder": "b", "properties": { "p": "ui/nowhere:a" } } ] } ] }""", "names the archive 'ui/nowhere', which no source defines")]
    [InlineData("""{ "groups": [ { "archive": "x", "assets": [ { "name": "t", "kind": "template", "builder": "b", "properties": { "picture": "missing.png" } } ] } ] }""", "'missing.png' is not an asset of archive 'x'")]
    public void Faulty_sources_fail_naming_file_and_place(string source, string expected)
    {
        var content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "archives"));
        // The valid file stands beside the faulty one to give its references something to hit. The
        // duplicate row expects a.json to be named as the first definition, so a.json has to be
        // taken before bad.json.
        File.WriteAllText(Path.Combine(content, "archives", "a.json"), Good);
        File.WriteAllText(Path.Combine(content, "archives", "bad.json"), source);

        // Assert.Throws accepts exactly ContentException, so a raw JSON or file error escaping the
        // build fails the test.
        var error = Assert.Throws<ContentException>(() => Build(content, "bad"));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Archives_dropped_from_the_sources_are_removed_from_the_outputs()
    {
        var content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "archives"));
        File.WriteAllText(Path.Combine(content, "archives", "a.json"), Good);
        // Turns the valid source into a second group, archive "ui/other/a", marked as not shipped
        // so that it belongs to the remote side.
        File.WriteAllText(Path.Combine(content, "archives", "b.json"), Good.Replace("ui/things", "ui/other").Replace("\"items\"", "\"shipped\": false, \"items\""));
        var (data, remote) = Build(content, "same");

        File.Delete(Path.Combine(content, "archives", "b.json"));
        // The same tag points at the folders the first build filled, so the build itself has to
        // clear out what b.json produced.
        Build(content, "same");

        Assert.True(File.Exists(Path.Combine(data, "AssetBundles", "Android", "ui", "things", "a.bundle")));
        // The remote folder must still exist, only empty, since GetFiles throws when it is
        // missing.
        Assert.Empty(Directory.GetFiles(remote, "*", SearchOption.AllDirectories));
        // The list is still written when nothing is left to fetch, as an empty file.
        Assert.Equal("", File.ReadAllText(Path.Combine(data, "bundlePriority.txt")));
    }
}
