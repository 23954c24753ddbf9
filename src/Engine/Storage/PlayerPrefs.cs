namespace Engine.Storage;

/// <summary>
/// The process-wide preference store: a thin facade over <see cref="Current"/>, which opens
/// <see cref="PreferenceStore.DefaultFileName"/> in the current persistent data folder on first use. Hosts and tests
/// replace it or reset it. Nothing is written until <see cref="Save"/> (the host also saves on quit).
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore? current;

    public static PreferenceStore Current
    {
        get => current ??= PreferenceStore.Open(DataFolders.Current.Persistent);
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the current store (unsaved changes included); the next use opens the file again.</summary>
    public static void ResetCurrent() => current = null;

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static bool Save() => Current.Save();
}
