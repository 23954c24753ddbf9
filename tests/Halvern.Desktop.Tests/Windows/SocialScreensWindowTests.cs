/*
 * Drives the whole game from script files in a child process and checks what it leaves behind. One
 * test has a script visit the social screens and then looks for panel, button and text colours in
 * the saved pictures. The other passes a deep link on the command line and reads the service
 * records, output and log written during the run. Both depend on the scripts, whose picture names
 * and route have to agree with what is expected here.
 */
using Engine.Mathematics;
using Halvern.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The lobby's social screens shown by their real presenters in the game's window, and a deep link opening the game.</summary>
[Collection(nameof(RoadScriptTests))]
public sealed class SocialScreensWindowTests
{
    /// <summary>
    /// Each name completes a picture's file name, such as social-options.png, so a name added here
    /// needs a matching screenshot in the script.
    /// </summary>
    private static readonly string[] Screens = ["options", "language", "community", "leaderboard", "halloffame"];

    [Fact]
    public void The_social_screens_are_drawn_through_their_presenters()
    {
        GameProcess.RequireDisplay();
        // Pictures from an earlier run are removed first, otherwise a script that skipped a screen
        // would still pass on the old one.
        foreach (var screen in Screens)
        {
            File.Delete(Path.Combine(GameProcess.ArtifactsFolder, "social-" + screen + ".png"));
        }

        // The child works in the artifacts folder, which is where the loop below looks for the
        // pictures.
        var run = GameProcess.Run(["--fixed-step", "--script", ScriptedRunTests.ScriptPath("social-screens.txt")], info => info.WorkingDirectory = GameProcess.ArtifactsFolder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Color32 panel = WindowParts.PanelFill;
        Color32 ink = WindowParts.Ink;
        foreach (var screen in Screens)
        {
            var shot = Screenshot.Load(Path.Combine(GameProcess.ArtifactsFolder, "social-" + screen + ".png"));
            var whole = new Rect(0, 0, shot.Width, shot.Height);
            if (screen == "community")
            {
                // Not signed in to Facebook: the sign-in button and the no-friends line, no rows.
                Color32 connect = Halvern.UI.Lobby.LobbyParts.Xp;
                Assert.True(shot.Count(whole, c => Screenshot.Near(c, connect, 20)) > shot.Width * shot.Height / 100, "community: the sign-in button is drawn");
                // A little of the panel colour is tolerated: under a fiftieth of the picture,
                // where the other screens must show more than a twentieth.
                Assert.True(shot.Count(whole, c => Screenshot.Near(c, panel, 30)) < shot.Width * shot.Height / 50, "community: no rows without friends");
                continue;
            }
            Assert.True(shot.Count(whole, c => Screenshot.Near(c, panel, 30)) > shot.Width * shot.Height / 20, screen + ": its panel or rows are drawn");
            Assert.True(shot.Count(whole, c => Screenshot.Near(c, ink, 40)) > 200, screen + ": texts are drawn");
        }
    }

    [Fact]
    public void An_addfriend_link_on_the_command_line_reaches_its_handler()
    {
        GameProcess.RequireDisplay();
        // The link carries its JSON as Base64. That alphabet includes plus, slash and equals
        // signs, which have meanings of their own in a query, so the text is escaped when the link
        // is built.
        var payload = Convert.ToBase64String(System.Text.Encoding.ASCII.GetBytes("{ \"userid\": \"friend-7\" }"));
        var link = "http://127.0.0.1/halvern/addfriend?data=" + Uri.EscapeDataString(payload);

        var data = Path.Combine(Path.GetTempPath(), "halvern-link-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = GameProcess.Run(["--fixed-step", "--link", link, "--script", ScriptedRunTests.ScriptPath("game-road.txt")], info =>
            {
                info.WorkingDirectory = GameProcess.ArtifactsFolder;
                info.Environment["HALVERN_DATA_DIR"] = data;
            });

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
            var records = File.ReadAllText(Path.Combine(data, "services.jsonl"));
            // The record must show that the link's route was executed, while the friend's id from
            // the payload must not be written to the records, the output or the log.
            Assert.Contains("\"call\":\"Executed\",\"route\":\"addfriend\"", records, StringComparison.Ordinal);
            Assert.DoesNotContain("friend-7", records, StringComparison.Ordinal);
            // The log file may be absent, and then only the process output is searched.
            var log = Path.Combine(data, "halvern.log");
            Assert.DoesNotContain("friend-7", run.Output + (File.Exists(log) ? File.ReadAllText(log) : string.Empty), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
