/*
 * Checks how PlayerPrefsManager writes, reads back and repairs a player's save file. A test works
 * in a temporary folder of its own, which also holds the store that the static PlayerPrefs is
 * pointed at. Create builds a manager on that folder with the same player and rewards snapshots.
 * Constructing one loads the file or writes the defaults, so a second Create plays the next start
 * of the client, and tests of odd files plant p-1.json before calling it.
 */
using Engine.Storage;
using Halvern.Manager;
using Halvern.Meta;

namespace Halvern.Tests.Client.Managers;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MetaPlayerData player = new() { id = "p-1", name = "Fen", gold = 250, gems = 50 };
    private readonly MetaRewardsData rewards = new() { rewards = new[] { new MetaRewardsData.Reward { assetId = "chest04", staticId = 406, consumeCooldown = 30f } } };

    public PlayerPrefsManagerTests()
    {
        Directory.CreateDirectory(folder);
        // PlayerPrefs is static, so without its own store a language set in one test would be seen
        // by the next.
        PlayerPrefs.Current = new PreferenceStore(Path.Combine(folder, "prefs.json"));
    }

    public void Dispose()
    {
        // Let go of the store first, so that the static no longer points into the folder being
        // deleted.
        PlayerPrefs.ResetCurrent();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The 1 is the tutorial progress and appears as ftueProgress in the saved file.
    /// </summary>
    private PlayerPrefsManager Create(string id = "p-1") => new(id, player, rewards, 1, folder);

    [Fact]
    public void The_first_construction_writes_the_defaults_and_the_given_snapshot()
    {
        var prefs = Create();

        var text = File.ReadAllText(prefs.SavePath);
        // Compares raw text, which pins the order of the members and the number format as well: a
        // whole float is written as 30.0.
        Assert.StartsWith("{\"localData\":{\"playerData\":{\"id\":\"p-1\",\"name\":\"Fen\",\"owner\":0,\"level\":0,\"xp\":0,\"gold\":250,\"gems\":50,", text, StringComparison.Ordinal);
        Assert.Contains("\"rewardsData\":{\"rewards\":[{\"assetId\":\"chest04\",\"staticId\":406,\"creationDate\":0,\"consumeCooldown\":30.0,\"isLocked\":false,\"isPremium\":false,\"consumeGems\":0,\"displayed\":false}]}", text, StringComparison.Ordinal);
        Assert.Contains("\"activeQuests\":[],\"ftueProgress\":1,\"lastCardRefresh\":0.0,\"lastSpecialOffers\":null,\"lastNewSpecialOffer\":null,\"tryHero\":0", text, StringComparison.Ordinal);
        Assert.EndsWith("\"settings\":{\"sound\":true,\"music\":true,\"showDamage\":false,\"replay\":false,\"language\":10,\"inviteUri\":null}}", text, StringComparison.Ordinal);
        // Saved as null, yet read through the property as an empty collection.
        Assert.Empty(prefs.LastSpecialOffers);
    }

    [Fact]
    public void What_is_saved_is_read_back_by_the_next_manager()
    {
        var prefs = Create();
        prefs.Sound = false;
        prefs.LastCardRefresh = 1767225600.5;
        prefs.activeQuests = new[] { new QuestData { guid = "q", id = 130, progress = 2 } };
        Assert.True(prefs.Save());

        var again = Create();

        Assert.False(again.Sound);
        Assert.Equal(1767225600.5, again.LastCardRefresh);
        Assert.Equal(2, Assert.Single(again.activeQuests!).progress);
    }

    [Fact]
    public void A_file_without_settings_gets_the_default_settings_and_keeps_its_local_data()
    {
        var path = Path.Combine(folder, "p-1.json");
        // Both halves are incomplete: the null playerData is filled with the very instance handed
        // to the constructor, the null settings with defaults, while tryHero is kept.
        File.WriteAllText(path, "{\"localData\":{\"tryHero\":812,\"playerData\":null},\"settings\":null}");

        var prefs = Create();

        Assert.Equal(812ul, prefs.TryHero);
        Assert.True(prefs.Sound && prefs.Music);
        Assert.Same(player, prefs.PlayerData);
    }

    [Fact]
    public void A_malformed_file_is_kept_aside_reported_and_replaced_by_the_defaults()
    {
        var path = Path.Combine(folder, "p-1.json");
        File.WriteAllText(path, "{\"localData\": [broken");

        var prefs = Create();

        // The broken text moves to the .bak file unchanged, and the same construction writes a
        // fresh file in its place.
        Assert.Equal("{\"localData\": [broken", File.ReadAllText(path + ".bak"));
        Assert.True(prefs.Sound);
        Assert.StartsWith("{\"localData\":{", File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// Characters outside the accepted set become "~" and four hex digits: a dot is ~002e, a slash
    /// ~002f, a space ~0020. With the separators escaped, an id cannot lead out of the folder.
    /// </summary>
    [Theory]
    [InlineData("p-1_ok", "p-1_ok")]
    [InlineData("../../etc/passwd", "~002e~002e~002f~002e~002e~002fetc~002fpasswd")]
    [InlineData("a b", "a~0020b")]
    [InlineData("", "~player")]
    public void The_file_name_keeps_only_safe_characters_and_stays_in_the_folder(string id, string name)
    {
        Assert.Equal(name, PlayerPrefsManager.FileNameFor(id));
        var prefs = Create(id);
        Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(Path.GetFullPath(prefs.SavePath)));
    }

    /// <summary>
    /// Without a stored value, or with one that is not supported, such as 99 or 6, the language
    /// falls back to 10; the supported 30 is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData(30, 30)]
    [InlineData(99, 10)]
    [InlineData(6, 10)]
    public void The_default_language_is_the_stored_one_when_supported(int? stored, int expected)
    {
        if (stored is { } value)
        {
            PlayerPrefs.SetInt(PlayerPrefsManager.DefaultLanguageKey, value);
        }

        Assert.Equal(expected, PlayerPrefsManager.DefaultLanguage);
    }

    [Fact]
    public void An_unsupported_stored_language_reads_as_the_default_and_setting_one_is_mirrored()
    {
        File.WriteAllText(Path.Combine(folder, "p-1.json"), "{\"localData\":{},\"settings\":{\"language\":6}}");
        var prefs = Create();

        Assert.Equal(PlayerPrefsManager.DefaultLanguage, prefs.Language);
        prefs.Language = 15;

        Assert.Equal(15, prefs.Language);
        // Opens a second store on the same file, so the value must have reached the disk and not
        // just the memory of the current store.
        Assert.Equal(15, new PreferenceStore(PlayerPrefs.Current.FilePath).GetInt(PlayerPrefsManager.DefaultLanguageKey));
    }

    [Fact]
    public void A_settings_record_without_a_language_reads_the_start_language()
    {
        // Uses 15 rather than the fallback of 10, to show that a missing language is taken from
        // the stored preference.
        PlayerPrefs.SetInt(PlayerPrefsManager.DefaultLanguageKey, 15);
        File.WriteAllText(Path.Combine(folder, "p-1.json"), "{\"localData\":{},\"settings\":{\"sound\":false}}");

        var prefs = Create();

        Assert.Equal(15, prefs.Language);
        Assert.False(prefs.Sound);
    }

    [Fact]
    public void Non_finite_numbers_are_saved_without_failing_and_refused_when_read()
    {
        var prefs = Create();
        // JSON has no number for NaN or infinity, so saving must not hand them to the file as they
        // are. Both members read back as 0, and the sound setting saved with them survives.
        prefs.LastCardRefresh = double.NaN;
        prefs.RewardsData!.rewards[0].consumeCooldown = float.PositiveInfinity;
        prefs.Sound = false;

        Assert.True(prefs.Save());
        // Parsing throws on invalid JSON, so the empty block is enough of a check.
        using (System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs.SavePath)))
        {
        }
        var again = Create();

        Assert.Equal(0, again.LastCardRefresh);
        Assert.Equal(0f, again.RewardsData!.rewards[0].consumeCooldown);
        Assert.False(again.Sound);
    }

    /// <summary>
    /// The first two are well-formed JSON numbers beyond the range of a double, the third is text
    /// where a number belongs. The one member falls back to 0 and its neighbours are kept.
    /// </summary>
    [Theory]
    [InlineData("1e999")]
    [InlineData("-1e999")]
    [InlineData("\"NaN\"")]
    public void A_file_with_a_number_out_of_range_keeps_everything_else(string number)
    {
        File.WriteAllText(Path.Combine(folder, "p-1.json"), "{\"localData\":{\"lastCardRefresh\":" + number + ",\"tryHero\":812},\"settings\":{\"music\":false}}");

        var prefs = Create();

        Assert.Equal(0, prefs.LastCardRefresh);
        Assert.Equal(812ul, prefs.TryHero);
        Assert.False(prefs.Music);
        // No copy is set aside: that is kept for files that cannot be parsed at all.
        Assert.False(File.Exists(prefs.SavePath + ".bak"));
    }
}
