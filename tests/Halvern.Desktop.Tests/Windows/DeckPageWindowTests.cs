using Engine.Mathematics;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The deck page presented alone in a real window: a script equips the spare card by dragging it onto a deck slot.</summary>
public sealed class DeckPageWindowTests
{
    private static int Differing(Screenshot a, Screenshot b, Rect area)
    {
        var count = 0;
        for (var y = (int)area.yMin; y < (int)area.yMax; y++)
        {
            for (var x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                if (!Screenshot.Near(a[x, y], b[x, y], 8))
                {
                    count++;
                }
            }
        }
        return count;
    }

    [Fact]
    public void Dragging_the_spare_card_onto_the_third_slot_changes_that_slot_only()
    {
        GameProcess.RequireDisplay();
        var before = Path.Combine(GameProcess.ArtifactsFolder, "deck-before.png");
        var after = Path.Combine(GameProcess.ArtifactsFolder, "deck-edited.png");
        File.Delete(before);
        File.Delete(after);

        var run = GameProcess.Run(["--present", "BattleDeck", "--script", ScriptedRunTests.ScriptPath("deck-equip.txt")],
            info => info.WorkingDirectory = GameProcess.ArtifactsFolder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        var a = Screenshot.Load(before);
        var b = Screenshot.Load(after);
        float w = a.Width, h = a.Height;
        // y runs up: the first row of deck slots lies between 51 % and 70 % of the height.
        var slot1 = new Rect(w * 0.05f, h * 0.52f, w * 0.18f, h * 0.17f);
        var slot3 = new Rect(w * 0.53f, h * 0.52f, w * 0.18f, h * 0.17f);
        Assert.True(Differing(a, b, slot3) > 50, "the third slot shows another card");
        Assert.True(Differing(a, b, slot1) < 10, "the first slot is unchanged");
    }
}
