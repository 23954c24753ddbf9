namespace Halvern.Offline.Tests;

/// <summary>A fresh offline library over a temporary persistent folder and a copy of the repository's static data.</summary>
public sealed class OfflineFixture : IDisposable
{
    public OfflineFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "halvern-offline-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Root, "content");
        DataFolder = Path.Combine(Root, "data");
        var game = Path.Combine(ContentRoot, "Data", "data", "game");
        Directory.CreateDirectory(game);
        foreach (var file in Directory.GetFiles(RepositoryGameData(), "*.json"))
        {
            File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        }
        // The match reads the arena, formation and rules files beside the game data.
        foreach (var folder in new[] { "arenas", "offline" })
        {
            var source = Path.Combine(Path.GetDirectoryName(RepositoryGameData())!, folder);
            var target = Path.Combine(Path.GetDirectoryName(game)!, folder);
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(source, "*.json"))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
        }
        GameFolder = game;
        var offline = Path.Combine(ContentRoot, "Data", "data", "offline");
        Directory.CreateDirectory(offline);
        // Copied above with its folder.
        RulesFile = Path.Combine(offline, "rules.json");
        Library = Install();
        AbiClient.Reset();
    }

    public string Root { get; }

    public string ContentRoot { get; }

    public string DataFolder { get; }

    public string GameFolder { get; }

    public string RulesFile { get; }

    /// <summary>The host's token check: "token-X" is user "user-X"; anything else is refused.</summary>
    public static string? CheckToken(string token) =>
        token.StartsWith("token-", StringComparison.Ordinal) ? "user-" + token["token-".Length..] : null;

    public TestClock Clock { get; } = new();

    /// <summary>The host's check of which user ids are the login server's users; read at the next install.</summary>
    public Func<string, bool>? IsBackendUser { get; set; }

    public OfflineLibrary Library { get; private set; }

    /// <summary>Starts the library over its exports with every callback registered (the match's too), on the login screen.</summary>
    public void Start()
    {
        AbiClient.RegisterCallbacks();
        Match.MatchAbi.Register();
        Assert.True(AbiClient.AppStart("Data/"));
        AbiClient.AppTrigger();
        Assert.True(AbiClient.EnterLoginScreen());
    }

    /// <summary>Logs in by <paramref name="token"/> from the login screen and lets the reports arrive.</summary>
    public void LogIn(string token = "token-1")
    {
        Assert.True(AbiClient.EnterLoginScreen());
        Assert.True(AbiClient.UserTokenLogin(token));
        AbiClient.AppTrigger();
    }

    /// <summary><paramref name="count"/> frames of 0.1 s on both clocks.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.1));
            AbiClient.AppTrigger();
        }
    }

    /// <summary>A new library over the same folders, as after a restart of the game.</summary>
    public OfflineLibrary Restart()
    {
        Library.Dispose();
        Library = Install();
        return Library;
    }

    public void Dispose()
    {
        Library.Dispose();
        AbiClient.Reset();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }

    /// <summary>The static data folder of the repository (content/Data/data/game).</summary>
    public static string RepositoryGameData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Data", "data", "game");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Halvern.sln")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Data/data/game not found above " + AppContext.BaseDirectory);
    }

    private OfflineLibrary Install() =>
        OfflineLibrary.Install(new OfflineOptions
        {
            ContentRoot = ContentRoot,
            DataFolder = DataFolder,
            Clock = Clock,
            Elapsed = Clock,
            TokenCheck = CheckToken,
            AllowUserIdLogin = true,
            IsBackendUser = IsBackendUser,
        });
}
