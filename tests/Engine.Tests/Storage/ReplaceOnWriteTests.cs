/*
 * Checks what storage code leaves on disk around a write that replaces a file. One test records
 * the steps of a write through a static listener, and the others plant leftover temporary files by
 * hand, then run a cleanup and compare the folder's contents. A new folder per test, deleted on
 * dispose, keeps those listings exact.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class ReplaceOnWriteTests : IDisposable
{
    private const string Unique = "0123456789abcdef0123456789abcdef";
    private readonly TemporaryFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheFileIsFlushedBeforeTheRenameAndTheFolderAfterIt()
    {
        var steps = new List<string>();
        ReplaceOnWrite.StepListener = (step, _) => steps.Add(step);
        try
        {
            ReplaceOnWrite.WriteAllText(temp.Combine("save.json"), "{}");
        }
        finally
        {
            // The listener is static, so it would go on adding other tests' writes to this list if
            // a failure skipped the reset.
            ReplaceOnWrite.StepListener = null;
        }

        var expected = OperatingSystem.IsWindows() ? new[] { "flush", "rename" } : new[] { "flush", "rename", "flush folder" };
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void AStoreOpeningRemovesOnlyTheStaleTemporaryFilesOfItsOwnFile()
    {
        // What crashes between writing and renaming leave, beside files that only look alike.
        string[] stale = { $".prefs.json.{Unique}.writing", $".prefs.json.{Unique.Replace('0', 'f')}.writing" };
        string[] kept =
        {
            "prefs.json",
            $".other.json.{Unique}.writing",
            $".prefs.json.{Unique.ToUpperInvariant()}.writing",
            $".prefs.json.{Unique}x.writing",
            $"prefs.json.{Unique}.writing",
            ".prefs.json.writing",
        };
        File.WriteAllText(temp.Combine("prefs.json"), "{\"format\":1,\"values\":{\"a\":{\"int\":7}}}");
        // The first kept name is skipped because prefs.json already holds the JSON that the store
        // must read back as 7.
        foreach (var name in stale.Concat(kept.Skip(1)))
        {
            File.WriteAllText(temp.Combine(name), "partial");
        }

        var store = new PreferenceStore(temp.Combine("prefs.json"));

        Assert.Equal(7, store.GetInt("a"));
        Assert.Equal(kept.OrderBy(n => n, StringComparer.Ordinal), temp.Files());
    }

    [Fact]
    public void ADataFolderFileCanBeCleanedUpByItsStore()
    {
        var data = new DataFolder(temp.Path, "persistent data folder", isReadOnly: false);
        // This write comes first because it creates the players folder, which File.WriteAllText
        // would not do for the planted file.
        data.WriteText("players/p1.json", "done");
        File.WriteAllText(temp.Combine("players", $".p1.json.{Unique}.writing"), "partial");

        Assert.Equal(1, data.RemoveStaleTemporaries("players/p1.json"));
        Assert.Equal(new[] { "players/p1.json" }, data.List());
        // A folder that does not exist counts as zero removals and does not throw.
        Assert.Equal(0, data.RemoveStaleTemporaries("missing/p2.json"));
    }
}
