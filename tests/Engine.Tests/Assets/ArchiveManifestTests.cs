/*
 * Checks how ArchiveManifest orders dependencies, survives a trip through JSON, and refuses broken
 * input. Manifests are built from entries in code or parsed from UTF-8 bytes together with a
 * source name, which starts the error messages.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class ArchiveManifestTests
{
    /// <summary>
    /// Variant and hash stay empty, as the dependency test looks at names alone.
    /// </summary>
    private static ArchiveManifestEntry E(string name, params string[] deps) => new(name, "", "", deps);

    [Fact]
    public void All_dependencies_list_each_archive_once_after_its_own_dependencies()
    {
        var manifest = new ArchiveManifest([
            E("ui/assetmaps/cards", "ui/icons", "ui/frames"),
            E("ui/frames", "ui/palette"),
            E("ui/icons", "ui/palette"),
            E("ui/palette"),
        ]);

        // Dependencies come before the archives that need them: icons pulls in palette first, then
        // frames finds palette already listed. The archive asked for is not in its own list, and
        // an unknown name gives an empty list instead of an error.
        Assert.Equal(["ui/palette", "ui/icons", "ui/frames"], manifest.GetAllDependencies("ui/assetmaps/cards"));
        Assert.Equal(["ui/icons", "ui/frames"], manifest.GetDirectDependencies("ui/assetmaps/cards"));
        Assert.Empty(manifest.GetAllDependencies("ui/palette"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Equal(["ui/assetmaps/cards", "ui/frames", "ui/icons", "ui/palette"], manifest.Names);
    }

    [Fact]
    public void Json_round_trip_keeps_order_variants_and_hashes()
    {
        var manifest = new ArchiveManifest([
            new("ui/images/gold.sd", "sd", "0123456789ABCDEF0123456789ABCDEF", ["ui/frames"]),
            new("ui/frames", "", "", []),
        ]);

        var back = ArchiveManifest.Parse(manifest.ToJson(), "Android.bundle");

        // Dependencies are joined into a string because arrays inside a tuple compare by
        // reference. gold.sd stands before frames, so a reader that sorted the entries would fail
        // here.
        Assert.Equal(manifest.Archives.Select(a => (a.Name, a.Variant, a.Hash, string.Join(",", a.Dependencies))),
            back.Archives.Select(a => (a.Name, a.Variant, a.Hash, string.Join(",", a.Dependencies))));
        Assert.Equal(manifest.ToJson(), back.ToJson());
    }

    /// <summary>
    /// Each row breaks one rule: no cycles, no unlisted dependency, no repeated name, a full
    /// upper-case hash, a name that ends in its variant, and the required fields. The cycle message
    /// spells out the whole loop.
    /// </summary>
    [Theory]
    [InlineData("""{"archives":[{"name":"a","dependencies":["b"]},{"name":"b","dependencies":["a"]}]}""", "cycle: a -> b -> a")]
    [InlineData("""{"archives":[{"name":"a","dependencies":["zzz"]}]}""", "'a' depends on 'zzz', which the manifest does not list")]
    [InlineData("""{"archives":[{"name":"a"},{"name":"a"}]}""", "'a' is listed twice")]
    [InlineData("""{"archives":[{"name":"a","hash":"abc"}]}""", "not 32 upper-case hexadecimal digits")]
    [InlineData("""{"archives":[{"name":"a.default","variant":"sd"}]}""", "does not end in '.sd'")]
    [InlineData("""{"archives":[{"dependencies":[]}]}""", "archives[0]: missing the string \"name\"")]
    [InlineData("""{"bundles":[]}""", "expected an object with an array \"archives\"")]
    [InlineData("""{"archives":[""", "not valid JSON")]
    public void Broken_manifests_are_refused_with_what_and_where(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => ArchiveManifest.Parse(Encoding.UTF8.GetBytes(json), "Android.bundle"));

        Assert.StartsWith("Android.bundle", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
