/*
 * Checks how BundleInitialisation turns shipped lists, metadata and cached files into the list of
 * archives still to download. A test writes its files through ShippedContent, then Run steps the
 * operation to its end and returns it for inspection. Content and preferences have to be in place
 * before Run. An unreadable list or metadata file must end in IsFaulted with a text naming the
 * file, while an unusable manifest archive is tolerated.
 */
using Engine.Assets;
using Engine.Storage;
using Engine.Hosting;
using Halvern.Manager;
using Halvern.Windows;

namespace Halvern.Tests.Client;

public sealed class BundleInitialisationTests : IDisposable
{
    private readonly ShippedContent content = new();
    private readonly HeadlessHost host;

    public BundleInitialisationTests()
    {
        host = new HeadlessHost(persistentFolder: content.Persistent);
    }

    public void Dispose()
    {
        // The host was built on content's persistent folder, so it goes before the folder's owner.
        host.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Calls MoveNext at most 20 times, so an operation that never ends fails on Done instead of
    /// hanging. A faulted operation must also count as done, which lets the failure tests share
    /// this helper.
    /// </summary>
    private BundleInitialisation Run()
    {
        var operation = new BundleInitialisation(content.Folders);
        for (var step = 0; step < 20 && operation.MoveNext(); step++)
        {
            Assert.Equal(0f, operation.Progress);
        }
        Assert.True(operation.Done);
        Assert.Equal(0f, operation.Progress);
        return operation;
    }

    /// <summary>
    /// In the first row ui/b drops out as shipped and blank lines vanish, leaving ui/remote and
    /// ui/other in priority order. The second row has CRLF endings, where a carriage return left on
    /// a name would spoil the comparison.
    /// </summary>
    [Theory]
    [InlineData("ui/shipped\nui/b\n", "ui/remote\n\nui/b\n\nui/other\n", new[] { "ui/remote", "ui/other" })]
    [InlineData("ui/shipped\r\nui/b\r\n", "ui/remote\r\n\r\nui/b\r\nui/other", new[] { "ui/remote", "ui/other" })]
    [InlineData("", "ui/remote\n", new[] { "ui/remote" })]
    public void Archives_to_fetch_are_the_priority_list_without_shipped_names_and_empty_lines(string included, string priority, string[] expected)
    {
        content.Write(included: included, priority: priority);

        var operation = Run();

        Assert.False(operation.IsFaulted, operation.Error);
        Assert.Equal(expected, operation.distantBundles);
        Assert.DoesNotContain(operation.includedBundles, name => name.EndsWith('\r'));
        Assert.Null(operation.manifest);
        Assert.NotNull(operation.Result);
        Assert.Same(operation.bundleLoader, ((Kestrune.AssetBundles.AssetBundleManager)operation.Result).LoadManager);
    }

    [Fact]
    public void With_the_sd_variant_the_sd_archive_is_fetched_and_only_its_current_cache_file_survives()
    {
        PlayerPrefs.SetString(GraphicSettings.BundleVariantPreference, "sd");
        // The priority list says ui/remote, but the digest is filed under ui/remote.sd, so the
        // variant has to be joined to the name. In this raw string doubled braces interpolate and
        // single ones are JSON.
        content.Write(priority: "ui/remote\n", metas: $$"""{ "metas": [ { "bundleName": "ui/remote.sd", "crc": "{{ShippedContent.CrcA}}", "size": 6 } ] }""",
            manifest:
            [
                new ArchiveManifestEntry("ui/remote.default", "default", ShippedContent.CrcOld, []),
                new ArchiveManifestEntry("ui/remote.sd", "sd", ShippedContent.CrcA, []),
            ]);
        // The file to keep is named archive, dot, current digest. The next four must go: an old
        // digest, a name without the variant, a .tmp leftover and an archive in no list.
        content.Cache("ui/remote.sd." + ShippedContent.CrcA);
        content.Cache("ui/remote.sd." + ShippedContent.CrcOld);
        content.Cache("ui/remote." + ShippedContent.CrcA);
        content.Cache("ui/remote.sd." + ShippedContent.CrcA + ".tmp");
        content.Cache("ui/gone." + ShippedContent.CrcA);

        var operation = Run();

        Assert.False(operation.IsFaulted, operation.Error);
        Assert.NotNull(operation.manifest);
        Assert.Equal(new[] { "ui/remote.sd" }, operation.distantBundles);
        Assert.Equal(new[] { "ui/remote.sd." + ShippedContent.CrcA }, content.CacheFiles());
    }

    [Fact]
    public void An_archive_without_a_digest_keeps_its_bare_cache_name()
    {
        content.Write(priority: "ui/remote\n");
        content.Cache("ui/remote");
        content.Cache("ui/remote.tmp");

        Run();

        Assert.Equal(new[] { "ui/remote" }, content.CacheFiles());
    }

    [Theory]
    [InlineData("includedBundles.txt")]
    [InlineData("metas.json")]
    [InlineData("bundlePriority.txt")]
    public void A_missing_list_faults_the_start_up_with_the_file_it_could_not_read(string missing)
    {
        content.Write(included: missing == "includedBundles.txt" ? null : "ui/shipped\n", priority: missing == "bundlePriority.txt" ? null : "ui/remote\n");
        // Null makes Write leave out either text list; metas.json is deleted after writing
        // instead.
        if (missing == "metas.json")
        {
            File.Delete(Path.Combine(content.ArchiveFolder, "metas.json"));
        }

        var operation = Run();

        Assert.True(operation.IsFaulted);
        Assert.Contains(missing, operation.Error, StringComparison.Ordinal);
        Assert.Null(operation.bundleLoader);
    }

    [Fact]
    public void Unreadable_metadata_faults_the_start_up_with_its_place()
    {
        content.Write(metas: "{ not json");

        var operation = Run();

        Assert.True(operation.IsFaulted);
        Assert.Contains("metas.json", operation.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupt_manifest_archive_is_not_an_error()
    {
        content.Write();
        // Plain text under the manifest's name makes loading fail; the result must equal having no
        // manifest, not a fault.
        File.WriteAllText(Path.Combine(content.ArchiveFolder, "Android.bundle"), "not an archive");

        var operation = Run();

        Assert.False(operation.IsFaulted, operation.Error);
        Assert.Null(operation.manifest);
    }
}
