/*
 * Plays two scripts in the real game against one temporary data folder. The first run creates a
 * player; PastTheTutorials then edits the saved files while no game is running, and the second run
 * starts as that player, opens the ladder and saves a picture. The order matters, because the edit
 * needs the session, save and account database left by the first run.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Mathematics;
using global::LoginServer;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The league ladder in the game's window, opened by a tap on the battle page's league panel of a returning player.</summary>
[Collection(nameof(RoadScriptTests))]
public sealed class LeagueLadderWindowTests : IDisposable
{
    /// <summary>
    /// A new name per test instance, so no earlier player is picked up; both runs of the test share
    /// it.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "halvern-ladder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when the test stops before the game has created it.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private GameProcess.Result Play(string script) =>
        GameProcess.Run(["--fixed-step", "--script", ScriptedRunTests.ScriptPath(script)], info =>
        {
            info.Environment["HALVERN_DATA_DIR"] = data;
            // The script's picture lands in the artifacts folder, where the test looks for it.
            info.WorkingDirectory = GameProcess.ArtifactsFolder;
        });

    /// <summary>
    /// The new player of the road, as after the tutorials: named, the first battle and the lobby tutorial done, and the
    /// account secured, so the lobby asks for nothing before the ladder.
    /// </summary>
    private void PastTheTutorials()
    {
        string user;
        using (var session = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "auth", "session.json"))))
        {
            user = session.RootElement.GetProperty("userId").GetString()!;
        }
        // Exactly one save is expected; with none or several, the player to edit would be unclear.
        var save = Assert.Single(Directory.GetFiles(Path.Combine(data, "offline", "players"), "*.json"));
        var player = JsonNode.Parse(File.ReadAllText(save))!.AsObject();
        player["Name"] = "Ada";
        var achievements = player["Achievements"]!.AsArray();
        foreach (var (name, progress) in new[] { ("FtueMatchLeague", 2u), ("FtueEquipHero", 1u), ("FtueComplete", 1u) })
        {
            // An achievement already in the save gets its progress overwritten, since adding it
            // again would leave two entries of one name.
            if (achievements.FirstOrDefault(a => (string?)a!["Name"] == name) is { } known)
            {
                known["Progress"] = progress;
            }
            else
            {
                achievements.Add(new JsonObject { ["Name"] = name, ["Progress"] = progress });
            }
        }
        File.WriteAllText(save, player.ToJsonString());
        var store = new AccountStore(Path.Combine(data, "server", "accounts.db"), TimeProvider.System);
        // Linking the session's user to a provider account is what makes the account secured; the
        // random suffix gives each run a different provider name.
        Assert.True(store.Link(user, LinkKind.Gpgs, store.ProviderAccountNamed("ada-" + Guid.NewGuid().ToString("N")[..8], oldLink: false).GoogleId, out _));
        // Pooled connections keep the database file open; clearing them releases it for the next
        // game process and for deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void The_battle_pages_league_panel_opens_the_ladder_with_its_rows()
    {
        GameProcess.RequireDisplay();
        var road = Play("game-road.txt");
        Assert.True(road.ExitCode == 0, $"the road ended with {road.ExitCode}\n{road.Output}\n{road.Error}");
        PastTheTutorials();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "league-ladder.png");
        File.Delete(path);

        var run = Play("league-ladder.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        var shot = Screenshot.Load(path);
        Assert.True(shot.Count(new Rect(0, 0, shot.Width, shot.Height), c => Screenshot.Near(c, PopupParts.Row, 10)) > 20000, "the ladder's rows are drawn");
    }
}
