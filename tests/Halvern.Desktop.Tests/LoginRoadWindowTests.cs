using System.Text.Json;
using Engine.Mathematics;
using global::LoginServer;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The account road in the game's window across two devices sharing one login server and one store of saves: the
/// first plays a new player to the lobby and its account is bound to a Google account; the second, a new install,
/// restores that account with the sign-in screen answered as "--signin NAME" and reaches the lobby as its player.
/// </summary>
[Collection(nameof(RoadScriptTests))]
public sealed class LoginRoadWindowTests : IDisposable
{
    private readonly string first = Path.Combine(Path.GetTempPath(), "halvern-device-a-" + Guid.NewGuid().ToString("N"));
    private readonly string second = Path.Combine(Path.GetTempPath(), "halvern-device-b-" + Guid.NewGuid().ToString("N"));
    private readonly string google = "ann-" + Guid.NewGuid().ToString("N")[..8];

    public void Dispose()
    {
        // The second device's shared folders are links: removing them leaves the first device's folders to go last.
        foreach (var folder in new[] { second, first })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static string UserOf(string device)
    {
        using var session = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(device, "auth", "session.json")));
        return session.RootElement.GetProperty("userId").GetString()!;
    }

    private static GameProcess.Result Play(string device, string script, params string[] more) =>
        GameProcess.Run(["--fixed-step", .. more, "--script", ScriptedRunTests.ScriptPath(script)], info =>
        {
            info.Environment["HALVERN_DATA_DIR"] = device;
            info.WorkingDirectory = GameProcess.ArtifactsFolder;
        });

    [Fact]
    public void A_second_device_restores_the_account_bound_to_the_google_account_of_signin_and_reaches_the_lobby_as_it()
    {
        GameProcess.RequireDisplay();
        var road = Play(first, "game-road.txt");
        Assert.True(road.ExitCode == 0, $"the first device's road ended with {road.ExitCode}\n{road.Output}\n{road.Error}");
        var owner = UserOf(first);
        // The first device's player secured the account with Google (the sign-in provider's account of that name).
        var store = new AccountStore(Path.Combine(first, "server", "accounts.db"), TimeProvider.System);
        Assert.True(store.Link(owner, LinkKind.Gpgs, store.ProviderAccountNamed(google, oldLink: false).GoogleId, out var bound));
        Assert.NotNull(bound);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        Directory.CreateDirectory(second);
        Directory.CreateSymbolicLink(Path.Combine(second, "server"), Path.Combine(first, "server"));
        Directory.CreateSymbolicLink(Path.Combine(second, "offline"), Path.Combine(first, "offline"));
        foreach (var shot in new[] { "restore-services", "restore-question", "restore-lobby" })
        {
            File.Delete(Path.Combine(GameProcess.ArtifactsFolder, shot + ".png"));
        }
        var restore = Play(second, "restore-signin.txt", "--signin", google);

        Assert.True(restore.ExitCode == 0, $"the restore ended with {restore.ExitCode}\n{restore.Output}\n{restore.Error}");
        Assert.Equal(owner, UserOf(second));
        var lobbies = restore.Output.Split('\n').Count(line => line.StartsWith("front-end state: lobby", StringComparison.Ordinal));
        Assert.True(lobbies >= 2, "the lobby was reached as the new player and again as the restored one\n" + restore.Output);
        Assert.DoesNotContain("[Exception]", restore.Error);
        // The restored player's lobby: its top bar, pages and bottom bar drawn, not one flat colour.
        var lobby = Screenshot.Load(Path.Combine(GameProcess.ArtifactsFolder, "restore-lobby.png"));
        var corner = lobby[4, 4];
        var whole = new Rect(0, 0, lobby.Width, lobby.Height);
        Assert.True(lobby.Count(whole, c => !Screenshot.Near(c, corner, 20)) > lobby.Width * lobby.Height / 5, "the lobby is drawn");
    }
}
