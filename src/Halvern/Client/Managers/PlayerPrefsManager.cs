/*
 * Loads one player's JSON file in the constructor, starts from defaults when it is missing or
 * unreadable, and then serves the values from memory. Property setters change only the Preferences
 * object; nothing reaches the file until Save is called. Language also writes its number to the
 * PlayerPrefs store at once, because the static DefaultLanguage reads it there without any
 * player's file. In the constructor SetAside has to come between Load and Save, since Save would
 * otherwise replace the file that is to be kept.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Engine.Storage;
using Halvern.Meta;
using Kestrune.Debugging;

namespace Halvern.Manager;

/// <summary>
/// One player's settings and last-seen values, kept in a JSON file named after the player id in the persistent data
/// folder. It also decides the interface language, which it mirrors in the preference store.
/// </summary>
public sealed class PlayerPrefsManager
{
    public const int English = 10;
    public const string DefaultLanguageKey = "default_language";

    /// <summary>
    /// Language numbers the interface accepts. They are written to the JSON file and to the
    /// preference store, so changing a number would change the meaning of values already saved.
    /// </summary>
    private static readonly int[] Supported = { 10, 15, 14, 34, 30, 21, 28, 37 };
    /// <summary>
    /// Maps the system's language name to its number. It knows more languages than Supported does;
    /// DefaultLanguage turns the extra ones into English.
    /// </summary>
    private static readonly (string Name, int Number)[] SystemLanguages =
    {
        ("English", 10), ("German", 15), ("French", 14), ("Spanish", 34), ("Russian", 30), ("Italian", 21),
        ("Portuguese", 28), ("Turkish", 37), ("Arabic", 1), ("Chinese", 6), ("Czech", 7), ("Danish", 8), ("Dutch", 9),
        ("Finnish", 13), ("Greek", 16), ("Hungarian", 18), ("Japanese", 22), ("Korean", 23), ("Norwegian", 26),
        ("Polish", 27), ("Romanian", 29), ("Swedish", 35), ("Ukrainian", 38),
    };

    private readonly string savePath;
    /// <summary>
    /// After the constructor both localData and settings are set, whichever way it ended; the
    /// accessors rely on that when they use "!" without a check.
    /// </summary>
    private readonly Preferences preferences;

    public PlayerPrefsManager(string playerId, MetaPlayerData? defaultPlayerData, MetaRewardsData? defaultRewards, uint defaultFtueProgress, string? folder = null)
    {
        // The defaults are set before Load because NewLocalData and the repairs below read them.
        DefaultPlayerData = defaultPlayerData;
        DefaultRewards = defaultRewards;
        DefaultFtueProgress = defaultFtueProgress;
        savePath = Path.Combine(folder ?? DataFolders.Current.PersistentPath, FileNameFor(playerId) + ".json");
        if (Load(out var loaded, out var unreadable))
        {
            preferences = loaded!;
            // A file that parses may still lack whole sections or single entries. Only what is
            // null is filled in, so values the player already has are kept.
            preferences.localData ??= NewLocalData();
            preferences.settings ??= NewSettings();
            preferences.localData.playerData ??= DefaultPlayerData;
            preferences.localData.rewardsData ??= DefaultRewards;
            preferences.localData.activeQuests ??= Array.Empty<QuestData>();
            return;
        }
        preferences = new Preferences { localData = NewLocalData(), settings = NewSettings() };
        if (unreadable)
        {
            // The file the player had is kept aside, never overwritten by the defaults.
            SetAside();
        }
        // Reading the new file back replaces the caller's default objects with separate ones, so
        // later changes to the snapshots do not reach them. If saving or reading fails, the
        // defaults in memory stay in use.
        if (Save() && Load(out var saved, out _))
        {
            preferences = saved!;
        }
    }

    public string SavePath => savePath;

    private MetaPlayerData? DefaultPlayerData { get; }

    private MetaRewardsData? DefaultRewards { get; }

    /// <summary>
    /// Goes only into newly made local data. A loaded record without "ftueProgress" keeps 0, since
    /// a plain number cannot show that it was absent.
    /// </summary>
    private uint DefaultFtueProgress { get; }

    /// <summary>The eight supported languages, the first being the fallback.</summary>
    public static int[] SupportedLanguages => (int[])Supported.Clone();

    /// <summary>The stored "default_language", else the system language, when supported; otherwise English.</summary>
    public static int DefaultLanguage
    {
        get
        {
            // With nothing stored, a German system gives 15, which is supported and returned; a
            // Japanese one gives 22, which is not, and the result is 10. The same check covers a
            // stored number.
            var chosen = PlayerPrefs.GetInt(DefaultLanguageKey, SystemLanguageNumber());
            return Array.IndexOf(Supported, chosen) >= 0 ? chosen : English;
        }
    }

    public string? InviteURI
    {
        get => preferences.settings!.inviteUri;
        set => preferences.settings!.inviteUri = value;
    }

    public bool ShowDamage
    {
        get => preferences.settings!.showDamage;
        set => preferences.settings!.showDamage = value;
    }

    public bool TryOverLeagueInfo
    {
        get => preferences.localData!.tryOverLeagueInfo;
        set => preferences.localData!.tryOverLeagueInfo = value;
    }

    public ulong TryHero
    {
        get => preferences.localData!.tryHero;
        set => preferences.localData!.tryHero = value;
    }

    public bool IsTraining
    {
        get => preferences.localData!.isTraining;
        set => preferences.localData!.isTraining = value;
    }

    public bool Replay
    {
        get => preferences.settings!.replay;
        set => preferences.settings!.replay = value;
    }

    public bool Sound
    {
        get => preferences.settings!.sound;
        set => preferences.settings!.sound = value;
    }

    public bool Music
    {
        get => preferences.settings!.music;
        set => preferences.settings!.music = value;
    }

    /// <summary>The interface language; an unsupported stored number reads as the default language.</summary>
    public int Language
    {
        // An unsupported number is stored as given and corrected only on reading. After setting
        // 22, the file value fails the check, DefaultLanguage finds the same 22 in the store, and
        // the getter returns English.
        get => Array.IndexOf(Supported, preferences.settings!.language) >= 0 ? preferences.settings.language : DefaultLanguage;
        set
        {
            preferences.settings!.language = value;
            // Saved at once, unlike the JSON value above, which waits for Save.
            PlayerPrefs.SetInt(DefaultLanguageKey, value);
            PlayerPrefs.Save();
        }
    }

    public uint FtueProgress
    {
        get => preferences.localData!.ftueProgress;
        set => preferences.localData!.ftueProgress = value;
    }

    public QuestData[]? activeQuests
    {
        get => preferences.localData!.activeQuests;
        set => preferences.localData!.activeQuests = value;
    }

    public MetaPlayerData? PlayerData
    {
        get => preferences.localData!.playerData;
        set => preferences.localData!.playerData = value;
    }

    public double LastCardRefresh
    {
        get => preferences.localData!.lastCardRefresh;
        set => preferences.localData!.lastCardRefresh = value;
    }

    public string? LastNewSpecialOffer
    {
        get => preferences.localData!.lastNewSpecialOffer;
        set => preferences.localData!.lastNewSpecialOffer = value;
    }

    public string[] LastSpecialOffers
    {
        // Null, as in a new record, reads as an empty array, so callers can loop without a check;
        // the stored value stays null.
        get => preferences.localData!.lastSpecialOffers ?? Array.Empty<string>();
        set => preferences.localData!.lastSpecialOffers = value;
    }

    public MetaRewardsData? RewardsData
    {
        get => preferences.localData!.rewardsData;
        set => preferences.localData!.rewardsData = value;
    }

    /// <summary>
    /// A file name from a player id: letters, digits, "-" and "_" stay, every other character becomes "~" and its four
    /// hexadecimal digits, so the file stays in its folder and two ids never share one.
    /// </summary>
    public static string FileNameFor(string playerId)
    {
        // For example "a.b/1" becomes "a~002eb~002f1". The "~" is itself escaped, as "~007e", so
        // an escape cannot be confused with text from the id. A character outside the basic plane
        // is two chars and gives two escapes.
        var name = new StringBuilder(playerId.Length + 8);
        foreach (var c in playerId)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            {
                name.Append(c);
            }
            else
            {
                name.Append('~').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
        // An empty id still needs a file name. No other id can produce "~player", because an
        // escape has hexadecimal digits after its "~" and "p" is not one.
        return name.Length == 0 ? "~player" : name.ToString();
    }

    /// <summary>Writes the whole file by replace-on-write; false when it could not be written (the file stays as it was).</summary>
    public bool Save()
    {
        // Expected file and serializer failures are logged and become false, so a full disk does
        // not stop the game; other exceptions reach the caller.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(savePath)!);
            ReplaceOnWrite.WriteAllText(savePath, JsonSerializer.Serialize(preferences, PlayerPrefsJson.Default.Preferences));
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            DebugLogger.LogException(new IOException($"player preferences could not be saved to {savePath}: {failure.Message}", failure));
            return false;
        }
    }

    /// <summary>
    /// Separates three outcomes: true with a record; false with unreadable unset when there is no
    /// file, as on a first start; false with unreadable set when a file exists but gives no record.
    /// Only the last makes the constructor call SetAside.
    /// </summary>
    private bool Load(out Preferences? loaded, out bool unreadable)
    {
        loaded = null;
        unreadable = false;
        if (!File.Exists(savePath))
        {
            return false;
        }
        try
        {
            loaded = JsonSerializer.Deserialize(File.ReadAllText(savePath), PlayerPrefsJson.Default.Preferences);
            // A file holding just the JSON word null parses without an exception but yields no
            // record, so it counts as unreadable too.
            unreadable = loaded is null;
        }
        catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            unreadable = true;
            DebugLogger.LogException(new FormatException($"player preferences {savePath} are unreadable: {failure.Message}", failure));
        }
        return loaded is not null;
    }

    private void SetAside()
    {
        try
        {
            // An earlier ".bak" is replaced, so only the latest unreadable file is kept.
            File.Move(savePath, savePath + ".bak", overwrite: true);
            DebugLogger.LogException(new FormatException($"player preferences {savePath} were kept as {savePath}.bak and start from the defaults"));
        }
        catch (IOException failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    private LocalData NewLocalData() => new()
    {
        rewardsData = DefaultRewards,
        ftueProgress = DefaultFtueProgress,
        playerData = DefaultPlayerData,
        activeQuests = Array.Empty<QuestData>(),
    };

    private static Settings NewSettings() => new() { language = DefaultLanguage };

    private static int SystemLanguageNumber()
    {
        var name = EngineHostLanguage();
        foreach (var (language, number) in SystemLanguages)
        {
            if (string.Equals(language, name, StringComparison.OrdinalIgnoreCase))
            {
                return number;
            }
        }
        // A name missing from the table counts as English, which keeps the result a usable number.
        return English;
    }

    /// <summary>
    /// When the engine cannot name the system language and throws InvalidOperationException,
    /// "English" is used, which the table maps to 10.
    /// </summary>
    private static string EngineHostLanguage()
    {
        try
        {
            return Application.systemLanguage;
        }
        catch (InvalidOperationException)
        {
            return "English";
        }
    }

    /// <summary>The whole file.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The records are named PlayerPrefsManager::Preferences and so on by the client design.")]
    public sealed class Preferences
    {
        /// <summary>
        /// The serializer context includes fields and sets no naming policy, so the field names in
        /// these three classes are the keys in the file. Renaming one would make existing files
        /// lose that value on loading.
        /// </summary>
        public LocalData? localData;
        public Settings? settings;
    }

    /// <summary>What the lobby last saw.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "Named by the client design.")]
    public sealed class LocalData
    {
        public MetaPlayerData? playerData;
        public MetaRewardsData? rewardsData;
        public QuestData[]? activeQuests;
        public uint ftueProgress;
        public double lastCardRefresh;
        public string[]? lastSpecialOffers;
        public string? lastNewSpecialOffer;
        public ulong tryHero;
        public bool tryOverLeagueInfo;
        public bool isTraining;
    }

    /// <summary>The player's settings.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "Named by the client design.")]
    public sealed class Settings
    {
        /// <summary>
        /// An initializer's value stays when the file has no such entry, so a missing "sound" or
        /// "music" reads as on, while a missing "showDamage" or "replay" reads as off.
        /// </summary>
        public bool sound = true;
        public bool music = true;
        public bool showDamage;
        public bool replay;
        // A record without "language" (an older file) takes the start language, not English.
        public int language = DefaultLanguage;
        public string? inviteUri;
    }
}
