/*
 * Runs the game as a separate process through GameProcess.Run and judges a match against the bot
 * by what the run leaves behind: exit code, printed lines and saved pictures. Two tests take
 * DISPLAY out of the child's environment and read only its text. The two window tests call
 * RequireDisplay first, empty a pictures folder of their own, and load what the run saved there.
 * Line picks out printed lines, while Brightness and Same reduce pictures to a number or a verdict
 * by sampling a grid of pixels.
 */
namespace Halvern.Desktop.Tests;

/// <summary>The match test entry: headless from login to lobby with its printed lines, and its screens in the window.</summary>
public sealed class MatchVsBotTests
{
    /// <summary>
    /// Answers the first line with this start, whole and without its carriage return. A missing
    /// line throws with the full output in the message, so the failing test shows what the game did
    /// print.
    /// </summary>
    private static string Line(string output, string start) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no line starting '{start}' in:\n{output}");

    [Fact]
    public void A_headless_seeded_match_prints_its_states_modes_result_and_the_same_stream_twice()
    {
        // The seed is fixed and both runs get the same arguments, so the stream and result lines
        // of the two can be compared word for word.
        string[] args = ["--scene", "match-vs-bot", "--seed", "12", "--difficulty", "2", "--autopilot", "--headless"];
        var first = GameProcess.Run(args, i => i.Environment.Remove("DISPLAY"));
        var second = GameProcess.Run(args, i => i.Environment.Remove("DISPLAY"));

        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.Output}\n{first.Error}");
        Assert.DoesNotContain("[Exception]", first.Error);
        var lines = first.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var order = new[] { "front-end state: lobby", "match state: Counter", "front-end state: match", "match state: Combat", "match state: Result", "match result: ", "match stream: " };
        // FindIndex answers the first line of each kind, so the lobby counted here is the one
        // before the match. A missing line gives -1, which could still pass as sorted when it
        // stands first; hence the separate check that each index is at least 0.
        var at = order.Select(o => lines.FindIndex(l => l.StartsWith(o, StringComparison.Ordinal))).ToArray();
        Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), "lines in order:\n" + first.Output);
        // Blank lines and the sounds line are left out wherever they fall, so the two lines that
        // remain last must be the return to the lobby and the battlefield's tally, in that order.
        var last = lines.Where(l => l.Length > 0 && !l.StartsWith("sounds: ", StringComparison.Ordinal)).TakeLast(2).ToArray();
        Assert.Equal("front-end state: lobby", last[0]);
        // Back in the lobby, every unit, shot, buff and deployment object of the battlefield is back in its pool.
        Assert.Matches("^battlefield: [1-9][0-9]* units shown, [1-9][0-9]* shots, [0-9]+ buffs, [0-9]+ deployments, 0 objects out of their pools$", last[1]);
        Assert.Equal(1, lines.Count(l => l == "match mode: Boost"));
        // Cards arrived, units fired, hit and died, and each was heard.
        Assert.Subset(Line(first.Output, "sounds: ").Split(' ').ToHashSet(), new HashSet<string> { "deploy.wav", "shot.wav", "hit.wav", "death.wav" });
        Assert.Matches(@"^match result: winner (0|1|draw), stars [0-3]-[0-3], time [0-9]+\.[0-9], ko (true|false)$", Line(first.Output, "match result: "));
        Assert.Matches("^match stream: [0-9]+ reports, digest [0-9a-f]{64}$", Line(first.Output, "match stream: "));
        // The digest compares the whole stream of reports in one line; equal results alone could
        // come from two matches that ran differently.
        Assert.Equal(Line(first.Output, "match stream: "), Line(second.Output, "match stream: "));
        Assert.Equal(Line(first.Output, "match result: "), Line(second.Output, "match result: "));
    }

    [Fact]
    public void A_bad_option_of_the_entry_is_refused()
    {
        var run = GameProcess.Run(["--scene", "match-vs-bot", "--difficulty", "5"], i => i.Environment.Remove("DISPLAY"));

        // Code and message are checked together, so a run that fails for some other reason does
        // not pass as a refused option.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--difficulty needs 0, 1 or 2", run.Error);
    }

    [Fact]
    public void In_the_window_the_loading_screen_the_count_down_and_the_head_up_display_are_drawn()
    {
        GameProcess.RequireDisplay();
        var folder = Path.Combine(GameProcess.ArtifactsFolder, "match-vs-bot");
        Directory.CreateDirectory(folder);
        // A picture left by an earlier run would satisfy the loads below even if this run saved
        // none.
        foreach (var old in Directory.GetFiles(folder, "*.png"))
        {
            File.Delete(old);
        }

        // The fixed step keeps the library's clock on the frames: however slow the machine, the count-down (and with it
        // the loading screen, which waits for its last five seconds) lasts as many frames as it should.
        var run = GameProcess.Run(["--scene", "match-vs-bot", "--seed", "3", "--shots", folder, "--fixed-step", "--frames", "6000"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        // Reaching combat shows that the frames given were enough to get through the count-down.
        Assert.Contains("match state: Combat", run.Output);
        // The in-match interface draws these screens its own way: each picture exists, is not one flat colour, and the
        // three differ from one another.
        var pictures = new[] { "match-loading.png", "match-countdown.png", "match-hud.png" }
            .Select(n => Screenshot.Load(Path.Combine(folder, n))).ToArray();
        // More than a fiftieth of the pixels must stand apart from the pixel at (2, 2): in a
        // picture of 1000 by 500 that is more than 10000 pixels.
        foreach (var picture in pictures)
        {
            var corner = picture[2, 2];
            var rect = new Engine.Mathematics.Rect(0, 0, picture.Width, picture.Height);
            Assert.True(picture.Count(rect, c => !Screenshot.Near(c, corner, 8)) > picture.Width * picture.Height / 50, "a picture shows more than one colour");
        }
        Assert.False(Same(pictures[0], pictures[1]), "the count-down differs from the loading screen");
        Assert.False(Same(pictures[1], pictures[2]), "the display differs from the count-down");
    }

    [Fact]
    public void The_head_up_display_presented_over_a_live_match_darkens_the_enemy_half_while_a_card_is_held_over_the_field()
    {
        GameProcess.RequireDisplay();
        var folder = Path.Combine(GameProcess.ArtifactsFolder, "match-window");
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "*.png"))
        {
            File.Delete(old);
        }

        var run = GameProcess.Run(["--present", "MatchWindow", "--seed", "3", "--shots", folder, "--fixed-step", "--frames", "6000"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("match state: Combat", run.Output);
        // The printed line shows that the drag took place, so a failure further down concerns what
        // was drawn and not a missing drag.
        Assert.Contains("match-window: a drag of card 0 is held", run.Output);
        var plain = Screenshot.Load(Path.Combine(folder, "match-window.png"));
        var drag = Screenshot.Load(Path.Combine(folder, "match-window-drag.png"));
        // The enemy half of the field, between its towers and the seam.
        var enemyHalf = new Engine.Mathematics.Rect(plain.Width * 0.15f, plain.Height * 0.55f, plain.Width * 0.7f, plain.Height * 0.25f);
        // The mean must drop by more than 15 percent: if the plain picture averages 300 here, the
        // one with the drag has to stay below 255.
        Assert.True(Brightness(drag, enemyHalf) < Brightness(plain, enemyHalf) * 0.85, "the forbidden half is darkened during the drag");
        Assert.False(Same(plain, drag), "the held drag shows its preview");
    }

    /// <summary>
    /// Averages r + g + b, so 0 is black and 765 white. Every second pixel in both directions is
    /// read, about a quarter of the area. The area is in pixels and must lie within the picture;
    /// its far edges are left out. An area too small to hold a sample gives 0 instead of a division
    /// by zero.
    /// </summary>
    private static double Brightness(Screenshot picture, Engine.Mathematics.Rect area)
    {
        double sum = 0;
        var count = 0;
        for (var y = (int)area.yMin; y < (int)area.yMax; y += 2)
        {
            for (var x = (int)area.xMin; x < (int)area.xMax; x += 2)
            {
                var c = picture[x, y];
                sum += c.r + c.g + c.b;
                count++;
            }
        }
        return sum / Math.Max(count, 1);
    }

    /// <summary>
    /// Pictures of different size never count as the same. Otherwise every fourth pixel in both
    /// directions is compared, with a tolerance of 6 for each comparison.
    /// </summary>
    private static bool Same(Screenshot a, Screenshot b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return false;
        }
        var differing = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                differing += Screenshot.Near(a[x, y], b[x, y], 6) ? 0 : 1;
            }
        }
        // One pixel in sixteen was sampled, and fewer than one percent of the samples may differ.
        // At 1600 by 900 there are 90000 samples, and the pictures are the same with up to 899
        // differing.
        return differing < a.Width * a.Height / 16 / 100;
    }
}
