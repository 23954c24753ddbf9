using Engine.Hosting;
using Engine.Mathematics;
using Halvern.Offline;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests.Road;

/// <summary>
/// The whole road of a new player (tests/scripts/road.txt) and the game started again on its save
/// (road-return.txt): the pictures are checked at the regions that show what a step did.
/// </summary>
[Collection(nameof(RoadScriptTests))]
public sealed class RoadTests
{
    [Fact]
    public void The_whole_road_plays_headless_and_the_restarted_game_shows_the_same_player()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-road-" + Guid.NewGuid().ToString("N"));
        var pictures = FreshFolder("road-headless");
        try
        {
            double played;
            string before;
            using (var host = new HeadlessHost(persistentFolder: persistent))
            {
                var path = ScriptedRunTests.ScriptPath("road.txt");
                var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(path), path, 80000, pictures);
                Assert.True(runner.Failure is null, runner.Failure);
                before = Facts(OfflineLibrary.Current.Player!);
                played = host.ManualClock.Seconds;
            }
            using (var host = new HeadlessHost(persistentFolder: persistent))
            {
                // The second start comes later than the first run's end, as a restart does.
                host.ManualClock.Advance(played + 60);
                var path = ScriptedRunTests.ScriptPath("road-return.txt");
                var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(path), path, 6000, pictures);
                Assert.True(runner.Failure is null, runner.Failure);
                Assert.Equal(before, Facts(OfflineLibrary.Current.Player!));
            }
            CheckPictures(pictures);
        }
        finally
        {
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }

    [Fact]
    public void The_whole_road_plays_in_the_window_and_the_restarted_game_shows_the_same_top_bar()
    {
        GameProcess.RequireDisplay();
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-road-window-" + Guid.NewGuid().ToString("N"));
        var pictures = FreshFolder("road-window");
        try
        {
            // The same data folder for both starts; screenshots land in the pictures folder, the working folder.
            void Configure(System.Diagnostics.ProcessStartInfo info)
            {
                info.Environment["HALVERN_DATA_DIR"] = persistent;
                info.WorkingDirectory = pictures;
            }
            foreach (var (script, minutes) in new[] { ("road.txt", 12), ("road-return.txt", 3) })
            {
                var run = GameProcess.Run(["--fixed-step", "--script", ScriptedRunTests.ScriptPath(script)], Configure, TimeSpan.FromMinutes(minutes));
                Assert.True(run.ExitCode == 0, $"{script}: exit code {run.ExitCode}\n{Tail(run.Output)}\n{Tail(run.Error)}");
            }
            CheckPictures(pictures);
        }
        finally
        {
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }

    // Regions as fractions of the screen (origin bottom left), so the headless frame and the window agree.
    // The top bar without the options button at its right end, which keeps the tint of its last press.
    private static readonly Rect TopBar = new(0f, 0.93f, 0.9f, 0.07f);
    private static readonly Rect LanguageRow = new(0.12f, 0.565f, 0.76f, 0.03f);
    private static readonly Rect FirstChestSlot = new(0.05f, 0.1f, 0.19f, 0.15f);
    private static readonly Rect Field = new(0.15f, 0.2f, 0.7f, 0.6f);

    private static void CheckPictures(string folder)
    {
        var shots = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).ToHashSet();
        foreach (var name in shots)
        {
            var picture = Screenshot.Load(Path.Combine(folder, name!));
            Assert.True(Share(picture, picture, new Rect(0f, 0f, 1f, 1f), (a, _) => !Screenshot.Near(a, picture[2, 2], 8)) > 0.05,
                $"{name} is almost one colour");
        }
        Shot Load(string name)
        {
            Assert.True(shots.Contains(name), $"the run saved no {name}; it saved {string.Join(", ", shots.Order())}");
            return new Shot(name, Screenshot.Load(Path.Combine(folder, name)));
        }
        // The chest leaves its slot once opened; the options' language row reads German, then English again; the
        // lobby after the restart shows the same name, level, gold and gems in its top bar; the match draws its field.
        Differ(Load("20-chest-pointed.png"), Load("25-chest-closed.png"), FirstChestSlot, 0.2);
        // The window's smoothed lettering over a tinted row moves about half a percent: "Deutsch" in place of
        // "English", both in white, moves one and a half.
        Differ(Load("36-options.png"), Load("38-options-german.png"), LanguageRow, 0.01, Lettering);
        Same(Load("36-options.png"), Load("40-options-english.png"), LanguageRow, 0.01, Lettering);
        Same(Load("41-lobby-english.png"), Load("42-lobby-returned.png"), TopBar, 0.01);
        Differ(Load("16-battle-pointed.png"), Load("17-match-combat.png"), Field, 0.3);
    }

    private sealed record Shot(string Name, Screenshot Picture);

    private static bool Colours(Color32 a, Color32 b) => !Screenshot.Near(a, b, 12);

    // Only the white lettering counts, not the tint a pressed or fading button gives the row behind it.
    private static bool Lettering(Color32 a, Color32 b) => IsLetter(a) != IsLetter(b);

    private static bool IsLetter(Color32 c) => c.r > 215 && c.g > 215 && c.b > 215;

    private static void Differ(Shot a, Shot b, Rect region, double atLeast, Func<Color32, Color32, bool>? differs = null)
    {
        var share = Share(a.Picture, b.Picture, region, differs ?? Colours);
        Assert.True(share >= atLeast, $"{a.Name} and {b.Name} differ in {share:P1} of {region}, expected at least {atLeast:P0}");
    }

    private static void Same(Shot a, Shot b, Rect region, double atMost, Func<Color32, Color32, bool>? differs = null)
    {
        var share = Share(a.Picture, b.Picture, region, differs ?? Colours);
        Assert.True(share <= atMost, $"{a.Name} and {b.Name} differ in {share:P1} of {region}, expected at most {atMost:P1}");
    }

    /// <summary>The share of the region's pixels (the same place in both pictures) that pass <paramref name="test"/>.</summary>
    private static double Share(Screenshot a, Screenshot b, Rect region, Func<Color32, Color32, bool> test)
    {
        int x0 = (int)(region.xMin * a.Width), x1 = (int)(region.xMax * a.Width);
        int y0 = (int)(region.yMin * a.Height), y1 = (int)(region.yMax * a.Height);
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (test(a[x, y], b[x, y]))
                {
                    hits++;
                }
            }
        }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>What the restarted game must show again: name, currencies, cards, decks and chests.</summary>
    private static string Facts(Halvern.Offline.State.PlayerState p) =>
        $"{p.Name} level {p.Level} gold {p.Gold} gems {p.Gems} league {p.League}; cards "
        + string.Join(",", p.Cards.Select(c => $"{c.Entity}x{c.Amount}@{c.Level}"))
        + "; decks " + string.Join("|", p.Decks.Select(d => string.Join(",", d.Slots))) + $" active {p.ActiveDeck}"
        + "; chests " + string.Join(",", p.Rewards.Select(r => $"{r.Chest}{(r.IsLocked ? "L" : "")}"));

    private static string FreshFolder(string name)
    {
        var folder = Path.Combine(GameProcess.ArtifactsFolder, name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Tail(string text) => text.Length <= 6000 ? text : text[^6000..];
}
