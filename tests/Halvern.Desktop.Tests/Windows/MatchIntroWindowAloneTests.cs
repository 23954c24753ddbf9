/*
 * Presents the versus screen on a headless host over sample data, steps it until both heroes have
 * a picture, then checks the two texts and that the heroes do not share one sprite.
 */
using Engine.Hosting;
using Engine.Testing;
using Halvern.Desktop.Windows;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests;

/// <summary>The versus screen shown alone: the arena and league texts and both heroes' pictures from the shipped archives.</summary>
public sealed class MatchIntroWindowAloneTests
{
    [Fact]
    public void The_versus_screen_alone_names_the_arena_and_league_and_shows_both_heroes()
    {
        using var host = new HeadlessHost();
        var presenter = WindowPresentation.Present(host, nameof(MatchIntroWindow), out var data);
        try
        {
            var view = ((FakePresenter<MatchIntroWindow>)presenter).View!;
            // A part that is still null makes the condition false instead of throwing, so the wait
            // simply goes on, up to its limit of 120.
            new StepDriver(host).Until("both heroes pictured", () => view.humanPlayer?.heroImage?.sprite is not null && view.opposantPlayer?.heroImage?.sprite is not null, 120);

            Assert.Equal("Gearworks Yard", view.levelName!.GetComponent<Engine.UI.Text>()!.text);
            Assert.Equal("Cog Hollow", view.arenaName!.GetComponent<Engine.UI.Text>()!.text);
            Assert.NotSame(view.humanPlayer!.heroImage!.sprite, view.opposantPlayer!.heroImage!.sprite);
        }
        finally
        {
            // Runs when an assertion fails too; the host, declared outside the try, is disposed
            // after the data.
            data.Dispose();
        }
    }
}
