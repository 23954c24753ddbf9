/*
 * Checks the folder layer on a real disk: path checks, listing, moving, deleting, whole-file
 * writes and the choice of the default folders. Each test gets a temporary folder holding
 * "content" for the read-only side and "data" for the persistent side. Results are checked both
 * through the folder objects and directly with File, so a mistake in the layer cannot hide itself.
 * DataFolders.Current is static, so Dispose resets it before the temporary folder goes.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFoldersTests : IDisposable
{
    private readonly TemporaryFolder temp = new();
    private readonly DataFolders folders;

    public DataFoldersTests()
    {
        // Only the content folder is made here. The data folder is left for the first write to
        // create.
        Directory.CreateDirectory(temp.Combine("content"));
        folders = new DataFolders(temp.Combine("content"), temp.Combine("data"));
    }

    public void Dispose()
    {
        DataFolders.ResetCurrent();
        temp.Dispose();
    }

    /// <summary>
    /// The rows cover climbing out with "..", paths that resolve to the folder itself ("a/.."),
    /// backslashes used as separators, rooted paths, drive letters and a NUL character. They must
    /// be refused on each platform, even where the character would be legal in a file name.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("..")]
    [InlineData("a/..")]
    [InlineData("a\\..\\..\\outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\rooted.txt")]
    [InlineData("C:/outside.txt")]
    [InlineData("bad\0name")]
    public void PathsThatLeaveTheFolderAreRefusedByEveryOperation(string path)
    {
        // Sits beside both folders, so "../outside.txt" would really reach it from either one.
        File.WriteAllText(temp.Combine("outside.txt"), "keep");
        var persistent = folders.Persistent;
        // Only delegates so far; nothing runs until the loop below. That lets inside.txt be
        // written first, so "Move to" has an existing source and can fail only because of its
        // target.
        var operations = new (string Name, Action Call)[]
        {
            ("Exists", () => persistent.Exists(path)),
            ("ReadBytes", () => persistent.ReadBytes(path)),
            ("ReadText", () => folders.ReadOnly.ReadText(path)),
            ("WriteText", () => persistent.WriteText(path, "x")),
            ("CreateFolder", () => persistent.CreateFolder(path)),
            ("List", () => persistent.List(path)),
            ("Delete", () => persistent.Delete(path)),
            ("Move from", () => persistent.Move(path, "inside.txt")),
            ("Move to", () => persistent.Move("inside.txt", path)),
        };
        persistent.WriteText("inside.txt", "in");
        foreach (var (name, call) in operations)
        {
            var error = Assert.Throws<ArgumentException>(call);
            // The wording is checked as well, because an ArgumentException could also come from
            // the file system calls underneath.
            Assert.True(error.Message.Contains("refused", StringComparison.Ordinal), $"{name}: {error.Message}");
        }
        // An exception alone does not prove that nothing happened first, so both files are read
        // again.
        Assert.Equal("keep", File.ReadAllText(temp.Combine("outside.txt")));
        Assert.Equal("in", persistent.ReadText("inside.txt"));
    }

    /// <summary>
    /// These stay inside the folder and are stored in one normal form, with single forward slashes
    /// and no "." parts. A name that merely begins with two dots is an ordinary name, so a check on
    /// the first characters alone would be too strict.
    /// </summary>
    [Theory]
    [InlineData("a/./b.txt", "a/b.txt")]
    [InlineData("a\\b.txt", "a/b.txt")]
    [InlineData("a//b.txt", "a/b.txt")]
    [InlineData("..name.txt", "..name.txt")]
    public void HarmlessSpellingsOfAPathAreAccepted(string path, string stored)
    {
        folders.Persistent.WriteText(path, "x");
        Assert.Equal(new[] { stored }, folders.Persistent.List());
    }

    [Fact]
    public void ListIsRecursiveSortedAndRelativeToTheFolder()
    {
        var data = folders.Persistent;
        data.WriteText("b.txt", "1");
        data.WriteText("AssetBundles/Android/units/knight.bundle.ABC", "2");
        data.WriteText("AssetBundles/Android/a.bundle", "3");
        // A folder without files does not appear in the listing, though FolderExists still finds
        // it.
        data.CreateFolder("empty/inner");

        Assert.Equal(new[] { "AssetBundles/Android/a.bundle", "AssetBundles/Android/units/knight.bundle.ABC", "b.txt" }, data.List());
        // Paths stay relative to the data folder and not to the listed subfolder, so a result can
        // be passed straight back to the other operations.
        Assert.Equal(new[] { "AssetBundles/Android/a.bundle", "AssetBundles/Android/units/knight.bundle.ABC" }, data.List("AssetBundles"));
        // A missing folder lists as empty and does not throw.
        Assert.Empty(data.List("missing"));
        Assert.True(data.FolderExists("empty/inner"));
    }

    [Fact]
    public void MoveRenamesFilesAndFoldersAndRefusesToOverwriteUnlessAsked()
    {
        var data = folders.Persistent;
        data.WriteText("cache/a.bundle.tmp", "new");
        data.WriteText("cache/a.bundle", "old");

        Assert.Throws<IOException>(() => data.Move("cache/a.bundle.tmp", "cache/a.bundle"));
        // The refused move must leave the existing target as it was.
        Assert.Equal("old", data.ReadText("cache/a.bundle"));

        data.Move("cache/a.bundle.tmp", "cache/a.bundle", overwrite: true);
        Assert.Equal("new", data.ReadText("cache/a.bundle"));
        Assert.False(data.Exists("cache/a.bundle.tmp"));

        // The parent "moved" does not exist yet, so the move has to create it.
        data.Move("cache", "moved/cache");
        Assert.Equal(new[] { "moved/cache/a.bundle" }, data.List());

        var missing = Assert.Throws<FileNotFoundException>(() => data.Move("nothing", "else"));
        // The message gives the full path on disk, not just the relative one passed in.
        Assert.Contains(data.GetFullPath("nothing"), missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DeleteRemovesFilesAndWholeFoldersAndSaysWhenNothingWasThere()
    {
        var data = folders.Persistent;
        data.WriteText("a/b/c.txt", "x");
        data.WriteText("d.txt", "y");

        Assert.True(data.Delete("d.txt"));
        Assert.True(data.Delete("a"));
        // Deleting something already gone is no error; the result only says that nothing was
        // removed.
        Assert.False(data.Delete("a"));
        Assert.Empty(data.List());
        Assert.Throws<ArgumentException>(() => data.Delete(""));
    }

    [Fact]
    public void ReadOnlyFolderReadsByRelativePathAndRefusesChanges()
    {
        File.WriteAllText(temp.Combine("content", "levels.json"), "{\"id\":1}");
        var content = folders.ReadOnly;

        Assert.Equal("{\"id\":1}", content.ReadText("levels.json"));
        // The text is eight ASCII characters, and File.WriteAllText adds no byte order mark, so
        // the raw bytes number eight as well.
        Assert.Equal(8, content.ReadBytes("levels.json").Length);
        // The path is fine here, so the refusal is an InvalidOperationException, unlike the
        // ArgumentException for a bad path.
        Assert.Throws<InvalidOperationException>(() => content.WriteText("levels.json", "{}"));
        Assert.Throws<InvalidOperationException>(() => content.Delete("levels.json"));
        Assert.Throws<InvalidOperationException>(() => content.Move("levels.json", "x.json"));
        var missing = Assert.Throws<FileNotFoundException>(() => content.ReadText("missing.json"));
        Assert.Contains(temp.Combine("content", "missing.json"), missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WritesReplaceTheWholeFileAndLeaveNoTemporaryFileBehind()
    {
        var data = folders.Persistent;
        // Much longer than the second text, so writing over the old file without cutting it off
        // would leave a tail of x behind.
        data.WriteText("save.json", new string('x', 10_000));
        data.WriteText("save.json", "short");

        Assert.Equal("short", data.ReadText("save.json"));
        Assert.Equal(new[] { "save.json" }, data.List());
    }

    [Fact]
    public void AReplaceThatFailsSaysWhereAndLeavesNoTemporaryFile()
    {
        // A folder with a file in it cannot be replaced by a file, which makes the last step of
        // the write fail after the new text has been prepared.
        var target = temp.Combine("data", "folder-in-the-way");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inner.txt"), "keep");

        var error = Assert.Throws<IOException>(() => ReplaceOnWrite.WriteAllText(target, "x"));
        Assert.Contains(target, error.Message, StringComparison.Ordinal);
        // A leftover temporary file anywhere under data would appear in this list beside the
        // untouched inner file.
        Assert.Equal(new[] { "data/folder-in-the-way/inner.txt" }, temp.Files().Where(f => f.StartsWith("data/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The override is taken as it stands, while the XDG folder and the home fallback get a
    /// subfolder of their own. A relative XDG path is ignored, as the XDG rules ask, and the home
    /// folder is used instead.
    /// </summary>
    [Theory]
    [InlineData("/override", "/xdg", "/home/p", "/override")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/halvern")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/halvern")]
    [InlineData("", "", "/home/p", "/home/p/.local/share/halvern")]
    public void PersistentFolderFollowsTheOverrideThenXdgThenHome(string? overrideDir, string? xdg, string home, string expected)
    {
        // Stands in for the process environment, so the test neither depends on the machine's
        // variables nor changes them for tests running beside it.
        string? Variable(string name) => name switch
        {
            DataFolders.DataDirectoryVariable => overrideDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataFolders.DefaultPersistentPath(Variable, home));
    }

    [Fact]
    public void PersistentFolderWithoutAnyHintIsAClearError()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolders.DefaultPersistentPath(_ => null, ""));
        // The message has to name the variable that settles the matter.
        Assert.Contains(DataFolders.DataDirectoryVariable, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CurrentCanBeReplacedAndReset()
    {
        DataFolders.Current = folders;
        Assert.Same(folders, DataFolders.Current);
        // After the reset the next read builds the defaults again, with the read-only side in
        // "content" beside the program.
        DataFolders.ResetCurrent();
        Assert.NotSame(folders, DataFolders.Current);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), DataFolders.Current.ReadOnlyPath);
    }
}
