using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Integer, float and text settings under case-sensitive keys, kept in memory and persisted as one file. The file is
/// read once when the store opens and written only by <see cref="Save"/>, by replace-on-write, so a crash never
/// leaves it half written. A file that cannot be read is set aside beside it (".corrupt-1", ".corrupt-2", ...),
/// reported once, and the store starts empty so every get yields its default. Temporary files a crash left between
/// writing and renaming are removed when the store opens.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Name of the preference file in the persistent data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    /// <summary>A larger file is not a preference file; reading it would stall start-up.</summary>
    public const long MaximumFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;

    /// <summary>Opens the store over <paramref name="filePath"/>, reading the file when it exists.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        ReplaceOnWrite.RemoveStaleTemporaries(FilePath);
        Load();
    }

    /// <summary>Opens the store over <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    public static PreferenceStore Open(DataFolder folder, string fileName = DefaultFileName) => new(folder.GetFullPath(fileName));

    /// <summary>The absolute path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>Whether values changed since the last load or successful save.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    /// <summary>The path the unreadable file was moved to when the store opened, else null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        var value = Find(key);
        return value.Kind == PreferenceKind.Int ? value.Int : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing a value of any type.</summary>
    public void SetInt(string key, int value) => Store(key, PreferenceValue.Of(value));

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        var value = Find(key);
        return value.Kind == PreferenceKind.Float ? value.Float : defaultValue;
    }

    /// <summary>Stores a float under <paramref name="key"/>, replacing a value of any type.</summary>
    public void SetFloat(string key, float value) => Store(key, PreferenceValue.Of(value));

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        var value = Find(key);
        return value.Kind == PreferenceKind.String ? value.String! : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/>, replacing a value of any type.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, PreferenceValue.Of(value));
    }

    /// <summary>The type <paramref name="key"/> is stored with; <see cref="PreferenceKind.None"/> when absent.</summary>
    public PreferenceKind KindOf(string key) => Find(key).Kind;

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => Find(key).Kind != PreferenceKind.None;

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            dirty |= values.Remove(key);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    /// <summary>
    /// Writes the values to the file when they changed. A failure is logged with the path and the cause, the values
    /// stay in memory and a later save tries again.
    /// </summary>
    /// <returns>False when the file could not be written.</returns>
    public bool Save()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty)
            {
                return true;
            }
            bytes = PreferenceFileFormat.Write(values);
            dirty = false;
        }
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            ReplaceOnWrite.WriteAllBytes(FilePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                dirty = true;
            }
            Log.Error($"Cannot save the preferences to {FilePath}: {e.Message}");
            return false;
        }
    }

    private PreferenceValue Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var value) ? value : default;
        }
    }

    private void Store(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }
            values[key] = value;
            dirty = true;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                return;
            }
            if (info.Length > MaximumFileBytes)
            {
                SetAside($"it is {info.Length.ToString(CultureInfo.InvariantCulture)} bytes long, more than a preference file can be");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: leave the file where it is, and a save will try to replace it.
            Log.Error($"Cannot read the preferences from {FilePath}: {e.Message}; using the defaults.");
            return;
        }
        var problem = PreferenceFileFormat.TryRead(bytes, values);
        if (problem is not null)
        {
            values.Clear();
            SetAside(problem);
        }
    }

    private void SetAside(string problem)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = FilePath + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(FilePath, aside);
                SetAsidePath = aside;
                Log.Error($"The preference file {FilePath} is corrupt ({problem}); kept it as {aside} and using the defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The preference file {FilePath} is corrupt ({problem}) and could not be set aside ({e.Message}); using the defaults.");
            }
            return;
        }
        Log.Error($"The preference file {FilePath} is corrupt ({problem}) and too many copies are set aside already; using the defaults.");
    }
}
