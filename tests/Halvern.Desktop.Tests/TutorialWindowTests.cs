using Engine.Mathematics;

namespace Halvern.Desktop.Tests;

/// <summary>A new player's tutorial in the game's window: two lessons of the first battle and the lobby's first task.</summary>
[Collection(nameof(RoadScriptTests))]
public sealed class TutorialWindowTests
{
    private static readonly string[] Shots = ["move", "cards", "lobby-dialog", "lobby-reward", "lobby-finger"];

    // The tutorial's pointing finger (see the overlay and highlighter layouts).
    private static readonly Color32 Finger = new Color(1f, 0.95f, 0.75f, 1f);

    private static bool IsFinger(Color32 c) => Screenshot.Near(c, Finger, 12);

    [Fact]
    public void The_lessons_overlay_and_the_lobby_s_first_task_are_drawn_where_they_point()
    {
        GameProcess.RequireDisplay();
        foreach (var name in Shots)
        {
            File.Delete(Path.Combine(GameProcess.ArtifactsFolder, "tutorial-" + name + ".png"));
        }

        var run = GameProcess.Run(["--fixed-step", "--script", ScriptedRunTests.ScriptPath("tutorial-window.txt")], info => info.WorkingDirectory = GameProcess.ArtifactsFolder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        var shots = Shots.ToDictionary(n => n, n => Screenshot.Load(Path.Combine(GameProcess.ArtifactsFolder, "tutorial-" + n + ".png")));
        var move = shots["move"];
        var w = move.Width;
        var h = move.Height;
        var whole = new Rect(0, 0, w, h);
        string Counts(Screenshot s, Rect r) => $"finger {s.Count(r, IsFinger)}, white {s.Count(r, c => c.r > 235 && c.g > 235 && c.b > 235)}";

        // The move lesson: the finger on the battlefield and the hint text across the middle.
        var middle = new Rect(0, h * 0.3f, w, h * 0.4f);
        Assert.True(move.Count(whole, IsFinger) > 200, "move: the finger is drawn; " + Counts(move, whole));
        Assert.True(move.Count(middle, c => c.r > 235 && c.g > 235 && c.b > 235) > 300, "move: the hint text is drawn; " + Counts(move, middle));

        // The card lesson: the drop hint's yellow over the hand at the bottom, the task counter at the top left.
        var cards = shots["cards"];
        var hand = new Rect(0, 0, w, h * 0.16f);
        // Half-transparent yellow over the hand's dark bar.
        Assert.True(cards.Count(hand, c => c.r > 120 && c.g > 100 && c.b < 100 && c.r - c.b > 60) > 1500, "cards: the drop hint stands on the hand");
        var tasks = new Rect(w * 0.02f, h * 0.82f, w * 0.48f, h * 0.1f);
        Assert.True(cards.Count(tasks, c => c.r > 200 && c.g > 170 && c.b < 120) > 50, "cards: the task counter is drawn");

        // The lobby: the welcome line's light box, the reward popup, then the finger on the footlocker's slot (bottom
        // left) and nothing of the battle's overlay left at the top.
        var dialog = shots["lobby-dialog"];
        Assert.True(dialog.Count(whole, c => c.r > 225 && c.g > 220 && c.b > 200) > w * h / 12, "lobby: the welcome line's box is drawn");
        var finger = shots["lobby-finger"];
        // The fingertip touches the slot's lower edge; the hand hangs below it.
        var slot0 = new Rect(0, h * 0.03f, w * 0.27f, h * 0.25f);
        Assert.True(finger.Count(slot0, IsFinger) > 200, "lobby: the finger is on the footlocker's slot; " + Counts(finger, slot0));
        Assert.True(finger.Count(new Rect(w * 0.27f, 0, w * 0.73f, h), IsFinger) < 20, "lobby: the finger is nowhere else");
        // Where the battle's counter stood: the lobby's league box (its gilded shield and medal bar) lies beside and under it.
        var counter = new Rect(w * 0.25f, h * 0.83f, w * 0.25f, h * 0.09f);
        Assert.True(finger.Count(counter, c => c.r > 200 && c.g > 170 && c.b < 120) < 20, "lobby: no task counter of the battle is left");
    }
}
