/*
 * Exercises ResourcesLoader against real files in a temporary folder and against scenes registered
 * on a HeadlessHost. The constructor writes a small resource tree, opens it read-only and builds
 * the loader over it; Dispose deletes the tree. Asset tests start an operation, drive it with
 * RunToEnd and then read its Result, Error or IsFaulted. Scene tests create their own host first
 * and advance the operation by hand, because they also check in which step it ends and what
 * disposal does.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Engine.Imaging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Kestrune.Tests.Resources;

public sealed class ResourcesLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and parallel runs cannot delete each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "halvern-tests-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolder folder;
    private readonly ResourcesLoader loader;

    public ResourcesLoaderTests()
    {
        // The files must exist before the read-only DataFolder is opened below. The image is 2
        // pixels wide and 1 high, the size the first test expects back.
        Write("ui/logo.png", PngCodec.Encode(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255) }, 2, 1));
        Write("ui/readme.txt", "hello"u8.ToArray());
        Write("ui/deep/settings.json", """{ "url": "https://issues.example", "count": 3 }"""u8.ToArray());
        // Three bytes are shorter than the eight-byte PNG signature, so the file is found but
        // decoding it has to fail.
        Write("broken/picture.png", [1, 2, 3]);
        folder = new DataFolder(root, "read-only data folder", isReadOnly: true);
        loader = new ResourcesLoader(folder);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Path_and_name_join_with_a_slash_and_load_the_resource()
    {
        var op = loader.LoadAssetAsync<Texture>("ui", "logo");
        // Progress is still 0 here because nothing has called MoveNext yet.
        Assert.Equal(0f, op.Progress);

        RunToEnd(op);

        Assert.Equal("ui/logo", op.assetPath);
        Assert.False(op.IsFaulted);
        Assert.Equal((2, 1), (op.Result!.Width, op.Result.Height));
        Assert.Equal(1f, op.Progress);
    }

    /// <summary>
    /// The rows cover a trailing backslash, slashes on both sides of the join, and an empty path,
    /// which must not leave a leading slash. Each ends as "ui/logo".
    /// </summary>
    [Theory]
    [InlineData("ui\\", "logo")]
    [InlineData("/ui/", "/logo")]
    [InlineData("", "ui/logo")]
    public void Paths_use_slashes_whatever_separators_they_came_with(string path, string name)
    {
        var op = loader.LoadAssetAsync<Texture>(path, name);

        RunToEnd(op);

        Assert.Equal("ui/logo", op.assetPath);
        Assert.NotNull(op.Result);
    }

    [Fact]
    public void A_missing_resource_completes_without_a_fault_and_with_an_empty_result()
    {
        var op = loader.LoadAssetAsync<Texture>("ui", "nothing");
        // The starting text differs from both null and "failed", so the final null check proves
        // that the success callback ran and was handed null.
        object? delivered = "not called";
        op.Then(r => delivered = r, _ => delivered = "failed");

        RunToEnd(op);

        Assert.False(op.IsFaulted);
        Assert.Null(delivered);
    }

    /// <summary>
    /// The rows fail in three ways: bytes that do not decode, an existing image asked for as text,
    /// and a path that climbs out of the folder. The expected text is a prefix, so an error may
    /// carry further detail after it.
    /// </summary>
    [Theory]
    [InlineData("broken", "picture", typeof(Texture), "Built-in resource \"broken/picture\" (Resources/broken/picture.png) cannot be decoded")]
    [InlineData("ui", "logo", typeof(TextAsset), "Built-in resource \"ui/logo\" (Resources/ui/logo.png) is not a TextAsset")]
    [InlineData("../outside", "x", typeof(Texture), "Built-in resource \"../outside/x\" is not a valid path")]
    public void A_failed_load_faults_with_a_text_naming_what_was_asked(string path, string name, Type type, string expected)
    {
        // The asset type is known only at run time, hence the reflection. Invoke does not fill in
        // optional parameters, so the third argument is passed as 0f, and GetMethod by name alone
        // needs LoadAssetAsync to have a single public overload.
        var op = (ILoadingOperation)typeof(ResourcesLoader).GetMethod(nameof(ResourcesLoader.LoadAssetAsync))!
            .MakeGenericMethod(type).Invoke(loader, [path, name, 0f])!;

        RunToEnd(op);

        Assert.True(op.IsFaulted);
        Assert.StartsWith(expected, op.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_json_resource_reads_as_text_or_as_a_settings_class()
    {
        var text = loader.LoadAssetAsync<TextAsset>("ui/deep", "settings");
        var settings = loader.LoadAssetAsync<SampleSettings>("ui/deep", "settings");

        RunToEnd(text);
        RunToEnd(settings);

        Assert.Contains("issues.example", text.Result!.Text, StringComparison.Ordinal);
        Assert.Equal(("https://issues.example", 3), (settings.Result!.url, settings.Result.count));
    }

    /// <summary>
    /// Three results come from "ui" because the subfolder counts too: deep/settings.json, logo.png,
    /// readme.txt, in that order, which gives text, texture, text. Result is read twice to show
    /// that a read builds new objects, so a caller who wants one set must keep the array.
    /// </summary>
    [Fact]
    public void Load_all_is_done_at_once_and_loads_anew_at_every_read()
    {
        var op = loader.LoadAllAssetAsync("ui");
        Assert.Equal(1f, op.Progress);

        Assert.False(op.MoveNext());
        var first = op.Result!;
        var second = op.Result!;

        Assert.Equal(3, first.Length);
        Assert.IsType<TextAsset>(first[0]);
        Assert.IsType<Texture>(first[1]);
        Assert.IsType<TextAsset>(first[2]);
        Assert.NotSame(first[1], second[1]);
    }

    [Fact]
    public void The_loader_serves_as_the_client_asset_source()
    {
        IAssetLoader source = loader;
        var op = source.LoadAssetAsync<Texture>("ui", "logo", 2f);

        RunToEnd(op);

        Assert.NotNull(op.Result);
    }

    /// <summary>
    /// There is no polling here, unlike in RunToEnd: one MoveNext starts the load, one host step
    /// passes, and the next MoveNext must already report the end.
    /// </summary>
    [Fact]
    public void On_the_headless_host_a_load_started_in_one_frame_has_ended_by_the_next_whatever_the_load_of_the_machine()
    {
        using var host = new HeadlessHost();
        var op = loader.LoadAssetAsync<Texture>("ui", "logo");

        op.MoveNext();
        host.Step();

        Assert.False(op.MoveNext());
        Assert.NotNull(op.Result);
    }

    [Fact]
    public void An_immediate_additive_scene_loads_in_one_step_and_unloads_on_disposal()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("extra", _ => new GameObject("extra root"));
        // The scene is registered as plain "extra", so the load succeeds only if the path argument
        // plays no part in the lookup.
        var op = loader.LoadScene("ignored/path", "extra", additive: true);

        Assert.False(op.MoveNext());
        Assert.False(op.IsFaulted);
        Assert.True(op.Result is { isLoaded: true, name: "extra" });

        op.DisposeOperation();
        host.Step();

        Assert.Null(SceneManager.GetSceneByName("extra"));
    }

    /// <summary>
    /// Counterpart of the additive case: with additive false, disposing the operation must leave
    /// the scene loaded.
    /// </summary>
    [Fact]
    public void An_asynchronous_scene_load_ends_with_the_scene_and_a_single_scene_stays_after_disposal()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("lobby", _ => new GameObject("lobby root"));
        var op = loader.LoadSceneAsync("", "lobby", additive: false);

        op.Run();
        host.Step(3);
        op.DisposeOperation();
        host.Step();

        Assert.True(op.Done);
        Assert.Equal("lobby", op.Result?.name);
        Assert.NotNull(SceneManager.GetSceneByName("lobby"));
    }

    /// <summary>
    /// The fault shows on the first MoveNext and reaches the second callback of Then, whose message
    /// carries the prefix "Error : ".
    /// </summary>
    [Fact]
    public void An_unknown_scene_faults_with_its_name()
    {
        using var host = new HeadlessHost();
        string? failure = null;
        var op = loader.LoadSceneAsync("", "nowhere", additive: true);
        op.Then(_ => { }, e => failure = e.Message);

        Assert.False(op.MoveNext());

        Assert.True(op.IsFaulted);
        Assert.Equal("Error : Built-in scene \"nowhere\" cannot be loaded: no such scene is registered", failure);
    }

    /// <summary>
    /// Calls MoveNext until it returns false, pausing a millisecond between calls so the worker can
    /// run. It also returns normally for a faulted operation, so callers check IsFaulted or Result
    /// themselves.
    /// </summary>
    private static void RunToEnd(ILoadingOperation op)
    {
        // Real file I/O on a worker: bounded by a short timeout.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (op.MoveNext())
        {
            Assert.True(DateTime.UtcNow < deadline, "the resource load did not finish");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Places the file under the resource folder name inside root. CreateDirectory makes missing
    /// parents and accepts existing ones, so files may share a folder.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(root, BuiltInResources.FolderName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The field names match the JSON keys, and the defaults "" and 0 differ from the stored
    /// values, so a field that was not filled shows up in the test.
    /// </summary>
    public sealed class SampleSettings
    {
        public string url = "";
        public int count;
    }
}
