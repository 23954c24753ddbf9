namespace Halvern.Offline;

/// <summary>Where the offline library finds its data and keeps its saves, and the clock it runs on.</summary>
public sealed class OfflineOptions
{
    /// <summary>The read-only data folder; the folder that AppStart names (e.g. "Data/") lies inside it.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The persistent data folder, where the player state is saved.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The device clock the library's time starts from; tests pass one they advance frame by frame.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The monotonic clock (its timestamps) that moves the library's time on while it runs, whatever the device clock
    /// does. Null: the device clock's own forward steps (a clock already anchored, as the engine's is).
    /// </summary>
    public TimeProvider? Elapsed { get; init; }

    /// <summary>
    /// Checks a sign-in token and answers its user id, or null when the token is not accepted; without it no token
    /// login succeeds.
    /// </summary>
    public Func<string, string?>? TokenCheck { get; init; }

    /// <summary>Whether a developer may log in by typing a user id.</summary>
    public bool AllowUserIdLogin { get; init; }

    /// <summary>
    /// Whether a user id is a user of the login server. The save of this install's previous player, when its id is
    /// not (a save made before the server's identities), passes to the first player who logs in by token without a
    /// save of its own. Null: no save ever changes hands.
    /// </summary>
    public Func<string, bool>? IsBackendUser { get; init; }

    /// <summary>The text of AppVersion.</summary>
    public string Version { get; init; } = "(0.1.0) offline";

    /// <summary>The options of the installed game: content beside the program, saves in the player's data folder.</summary>
    public static OfflineOptions ForInstalledGame()
    {
        var overridden = Environment.GetEnvironmentVariable("HALVERN_DATA_DIR");
        string dataFolder;
        if (!string.IsNullOrEmpty(overridden))
        {
            dataFolder = overridden;
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseFolder = !string.IsNullOrEmpty(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dataFolder = Path.Combine(baseFolder, "halvern");
        }
        return new OfflineOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataFolder = dataFolder,
            Elapsed = TimeProvider.System,
        };
    }
}
