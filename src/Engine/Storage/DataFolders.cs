namespace Engine.Storage;

/// <summary>
/// The two folders the game reads and writes: the read-only data folder shipped with the build ("content" beside the
/// program) and the persistent data folder of the player's machine.
/// </summary>
public sealed class DataFolders
{
    /// <summary>Environment variable that overrides the persistent data folder.</summary>
    public const string DataDirectoryVariable = "HALVERN_DATA_DIR";

    private static DataFolders? current;

    /// <summary>Folders at the given places; neither need exist yet (the persistent one is made on the first write).</summary>
    public DataFolders(string readOnlyRoot, string persistentRoot)
    {
        ReadOnly = new DataFolder(readOnlyRoot, "read-only data folder", isReadOnly: true);
        Persistent = new DataFolder(persistentRoot, "persistent data folder", isReadOnly: false);
    }

    /// <summary>The process-wide folders: the defaults until a host or a test sets others.</summary>
    public static DataFolders Current
    {
        get => current ??= CreateDefault();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the current folders, so the next read of <see cref="Current"/> takes the defaults again.</summary>
    public static void ResetCurrent() => current = null;

    /// <summary>The folder shipped with the build; every change is refused.</summary>
    public DataFolder ReadOnly { get; }

    /// <summary>The folder the game keeps its saved data in.</summary>
    public DataFolder Persistent { get; }

    /// <summary>Absolute path of the read-only data folder.</summary>
    public string ReadOnlyPath => ReadOnly.Root;

    /// <summary>Absolute path of the persistent data folder.</summary>
    public string PersistentPath => Persistent.Root;

    /// <summary>The folders from the build output and the environment of this process.</summary>
    public static DataFolders CreateDefault() =>
        new(DefaultReadOnlyPath(), DefaultPersistentPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

    /// <summary>The "content" folder copied into the build output.</summary>
    public static string DefaultReadOnlyPath() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// <c>HALVERN_DATA_DIR</c> when set, else <c>$XDG_DATA_HOME/halvern</c> when that is an absolute path (the base
    /// directory convention ignores a relative one), else <c>~/.local/share/halvern</c>.
    /// </summary>
    /// <exception cref="InvalidOperationException">None of these can be found.</exception>
    public static string DefaultPersistentPath(Func<string, string?> getVariable, string? homeFolder)
    {
        var overridden = getVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }
        var xdg = getVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "halvern");
        }
        if (string.IsNullOrWhiteSpace(homeFolder))
        {
            throw new InvalidOperationException($"Cannot place the persistent data folder: set {DataDirectoryVariable}, XDG_DATA_HOME or HOME.");
        }
        return Path.Combine(homeFolder, ".local", "share", "halvern");
    }
}
