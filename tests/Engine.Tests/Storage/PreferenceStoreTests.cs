/*
 * Checks that preferences keep their types and values across a save and a reload, and that bad
 * files and failed saves lose nothing. Opening a PreferenceStore reads its file, the setters
 * change only memory, and Save writes everything, so the tests open a second store on the same
 * path to see what reached the disk. CapturedLog shows what was reported. PlayerPrefs and
 * DataFolders hold static state, which Dispose resets before the log and the temporary folder go.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TemporaryFolder temp = new();
    private readonly CapturedLog log = new();
    /// <summary>
    /// The file does not exist at first; a test that needs one writes it before opening a store.
    /// </summary>
    private readonly string path;

    public PreferenceStoreTests() => path = temp.Combine("prefs.json");

    public void Dispose()
    {
        PlayerPrefs.ResetCurrent();
        DataFolders.ResetCurrent();
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void ValuesSurviveASaveAndANewStore()
    {
        var store = new PreferenceStore(path);
        store.SetInt("sfx_sound", 0);
        store.SetInt("min", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number for NaN or infinity, so these two values check that the store writes
        // them in a form it can read back.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        store.SetString("default_language", "ja \"quoted\" \n ünïcødé ✓");
        store.SetString("empty", "");
        // Keys that differ only in case are separate entries.
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        Assert.True(store.Save());

        var reopened = new PreferenceStore(path);
        // The default differs from the stored value, so a lost key would come back as 1 and not
        // pass for the saved 0.
        Assert.Equal(0, reopened.GetInt("sfx_sound", 1));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("far"));
        Assert.Equal("ja \"quoted\" \n ünïcødé ✓", reopened.GetString("default_language"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(1, reopened.GetInt("Key"));
        Assert.Equal(2, reopened.GetInt("key"));
        // Loading fills the store without counting as a change.
        Assert.False(reopened.IsDirty);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void GetsYieldTheDefaultForMissingKeysAndForValuesOfAnotherType()
    {
        var store = new PreferenceStore(path);
        store.SetString("name", "7");
        store.SetFloat("ratio", 2.5f);

        Assert.Equal(7, store.GetInt("name", 7));
        // The text "7" is not parsed: the previous line returns 7 only because that is its
        // default, and this one falls back to 0.
        Assert.Equal(0, store.GetInt("name"));
        Assert.Equal(-1f, store.GetFloat("missing", -1f));
        Assert.Equal("fallback", store.GetString("ratio", "fallback"));
        Assert.Equal(PreferenceKind.Float, store.KindOf("ratio"));

        store.SetInt("ratio", 3);
        Assert.Equal(3, store.GetInt("ratio"));
        // Setting a key replaces its type along with its value. The float is gone, and the integer
        // 3 is not converted to 3.0.
        Assert.Equal(0f, store.GetFloat("ratio"));
    }

    [Fact]
    public void DeletionsArePersistedLikeAnyOtherChange()
    {
        var store = new PreferenceStore(path);
        store.SetInt("BG_DOWNLOAD_COMPLETED", 1);
        store.SetInt("TUTORIAL_COMPLETED", 1);
        store.Save();

        store.DeleteKey("BG_DOWNLOAD_COMPLETED");
        // Removing a key counts as a change like setting one, otherwise Save could skip it and the
        // key would return on the next load.
        Assert.True(store.IsDirty);
        store.Save();
        var reopened = new PreferenceStore(path);
        Assert.False(reopened.HasKey("BG_DOWNLOAD_COMPLETED"));
        Assert.True(reopened.HasKey("TUTORIAL_COMPLETED"));

        // This store was loaded from disk, so saving it empty must overwrite the key that is still
        // in the file.
        reopened.DeleteAll();
        reopened.Save();
        Assert.False(new PreferenceStore(path).HasKey("TUTORIAL_COMPLETED"));
    }

    [Fact]
    public void NothingIsWrittenUntilSave()
    {
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        Assert.False(File.Exists(path));
        store.Save();
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void SaveLeavesOnlyThePreferenceFileBehind()
    {
        var store = new PreferenceStore(path);
        // Repeated saves cover both the first write and replacing an existing file, and the whole
        // folder is listed afterwards to catch leftovers.
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("count", i);
            Assert.True(store.Save());
        }
        Assert.Equal(new[] { "prefs.json" }, temp.Files());
    }

    /// <summary>
    /// Each row pairs a broken file with a part of the message it must cause. They go from text
    /// that is not JSON, through a wrong outer shape or format number, down to single values of the
    /// wrong type, with no member, with too many, or with a repeated key.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1}", "not valid JSON")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"values\":{}}", "\"format\" is missing")]
    [InlineData("{\"format\":2,\"values\":{}}", "unknown format 2")]
    [InlineData("{\"format\":1}", "\"values\" is missing")]
    [InlineData("{\"format\":1,\"values\":{\"a\":5}}", "key \"a\"")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":\"5\"}}}", "key \"a\": \"int\" is \"5\"")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1.5}}}", "not a 32-bit integer")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"float\":\"fast\"}}}", "not a 32-bit float")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"bool\":true}}}", "unknown member \"bool\"")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{}}}", "the value is empty")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1,\"string\":\"x\"}}}", "more than one member")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}", "appears twice")]
    public void ACorruptFileIsKeptAsideReportedOnceAndTheDefaultsAreUsed(string content, string problem)
    {
        File.WriteAllText(path, content);

        var store = new PreferenceStore(path);

        Assert.Equal(1, store.GetInt("a", 1));
        // The file is renamed and not deleted, so its content can still be recovered, and the
        // normal path is free for the next save.
        Assert.Equal(path + ".corrupt-1", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        Assert.False(File.Exists(path));
        // One problem gives one line, holding both the path and the cause.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains(problem, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EachCorruptFileGetsItsOwnNameAndAGoodSaveFollows()
    {
        File.WriteAllText(path, "first");
        // Opening the store is enough to set the file aside; the object itself is not needed.
        _ = new PreferenceStore(path);
        File.WriteAllText(path, "second");
        var store = new PreferenceStore(path);

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-1"));
        // The first number is already taken, so the second file gets the next one and does not
        // overwrite the earlier copy.
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-2"));
        store.SetInt("a", 4);
        Assert.True(store.Save());
        Assert.Equal(4, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void AFailedSaveIsReportedAndKeepsTheChangesForTheNextTry()
    {
        var store = new PreferenceStore(path);
        // A folder at the file's path makes the write fail. It is created after the store was
        // opened, so loading is not affected.
        Directory.CreateDirectory(path);
        store.SetInt("sfx_music", 0);

        Assert.False(store.Save());
        // The store stays dirty after the failure, so the later Save tries again with the value
        // still in memory.
        Assert.True(store.IsDirty);
        Assert.True(log.Sink.Contains(LogLevel.Error, path));

        Directory.Delete(path);
        Assert.True(store.Save());
        Assert.Equal(0, new PreferenceStore(path).GetInt("sfx_music", 1));
    }

    [Fact]
    public void PlayerPrefsUsesTheStoreInTheCurrentPersistentFolder()
    {
        // Has to come before the first PlayerPrefs call, because the store is opened in whichever
        // persistent folder is current.
        DataFolders.Current = new DataFolders(temp.Combine("content"), temp.Combine("data"));
        PlayerPrefs.SetInt("sfx_sound", 0);
        PlayerPrefs.SetString("BUNDLE_VARIANT", "sd");
        Assert.True(PlayerPrefs.Save());

        // Drops the store held in memory, so the values read below must come from the saved file.
        PlayerPrefs.ResetCurrent();
        Assert.Equal(temp.Combine("data", PreferenceStore.DefaultFileName), PlayerPrefs.Current.FilePath);
        Assert.Equal(0, PlayerPrefs.GetInt("sfx_sound", 1));
        Assert.Equal("sd", PlayerPrefs.GetString("BUNDLE_VARIANT", "default"));
        Assert.False(PlayerPrefs.HasKey("sfx_music"));
    }
}
