/*
 * Drives the battle page's view on its own, with no lobby or player behind it. OpenAt opens the
 * view, collects the steps reported through onFtueProgress in a list and sets the first step; the
 * tests then change the step or the visibility and compare the list, the animator states and the
 * marker. Step numbers count from zero: step n means that widget steps 0 to n are complete and n +
 * 1 is current. The last test leaves the road aside and checks the medal bar.
 */
using Halvern.Tests.Windows;
using Halvern.UI.Lobby.Main;

namespace Halvern.Tests.Lobby;

/// <summary>The battle page's own widgets: the training road's steps, marker and texts, and the medal bar.</summary>
public sealed class BattleViewTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    private (BattleView View, FtueProgressWidget Widget, List<uint> Reported) OpenAt(uint step)
    {
        var reported = new List<uint>();
        var view = world.Open<BattleView>(v =>
        {
            // The callback is attached while the view is being opened, before any step is set, so
            // a report made for the first step would land in the list as well.
            v.onFtueProgress = reported.Add;
            v.ShowFtue = true;
        });
        view.FtueStep = step;
        world.Host.Step(2);
        return (view, view.ftueWidget!, reported);
    }

    /// <summary>
    /// Reads what the animator really plays instead of the step's own State. Single throws unless
    /// exactly one of the three names matches, so an unknown state fails the test.
    /// </summary>
    private static string[] States(FtueProgressWidget widget) => widget.steps.Select(s =>
    {
        var animator = s.GetComponent<Engine.Animation.Animator>()!;
        return new[] { FtueProgressStep.EmptyState, FtueProgressStep.CurrentState, FtueProgressStep.CompleteState }
            .Single(name => animator.GetCurrentAnimatorStateInfo(0).shortNameHash == Engine.Animation.Animator.StringToHash(name));
    }).ToArray();

    private static float CursorOffset(FtueProgressWidget widget, int step) =>
        System.Numerics.Vector3.Distance(widget.cursor!.transform.position, widget.steps[step].transform.position);

    [Fact]
    public void The_first_step_is_set_at_once_without_a_report_and_shows_its_texts()
    {
        var (view, widget, reported) = OpenAt(0);

        // Step 0 completes the first widget step and makes the second one current, so the marker
        // belongs at index 1 and the texts end in _1.
        Assert.Equal([FtueProgressStep.CompleteState, FtueProgressStep.CurrentState, FtueProgressStep.EmptyState], States(widget));
        Assert.True(CursorOffset(widget, 1) < 1f, "the marker stands on the current step");
        Assert.Equal("ftuestep_name_1", widget.stepName!.id);
        Assert.Equal("ftuestep_hint_1", widget.stepHint!.id);
        Assert.False(view.questsBtn!.gameObject.activeSelf);

        // Runs well past the opening frames, so that a late report would be caught too.
        world.Host.Step(90);
        Assert.Empty(reported);
    }

    [Fact]
    public void During_the_tutorial_the_league_stays_in_view_without_its_ladder_and_the_empty_free_chest_is_hidden()
    {
        var (view, _, _) = OpenAt(0);
        Assert.Equal((true, false), (view.leagueBtn!.gameObject.activeInHierarchy, view.leagueBtn.interactable));
        Assert.False(view.chestSlots!.Find(4)!.gameObject.activeSelf);

        // Leaving the tutorial display reverses both effects on the same open view, without
        // reopening it.
        view.ShowFtue = false;
        Assert.Equal((true, true), (view.leagueBtn.gameObject.activeInHierarchy, view.leagueBtn.interactable));
        Assert.True(view.chestSlots.Find(4)!.gameObject.activeSelf);
    }

    [Fact]
    public void A_later_step_moves_the_marker_and_reports_once_after_the_move_and_the_same_step_again_does_nothing()
    {
        var (view, widget, reported) = OpenAt(0);

        view.FtueStep = 1;
        // The report marks the end of the move, which is why the marker's position can be checked
        // right after it without further frames.
        world.Driver.Until("the step is reported", () => reported.Count > 0, 120);

        Assert.Equal([1u], reported);
        Assert.Equal([FtueProgressStep.CompleteState, FtueProgressStep.CompleteState, FtueProgressStep.CurrentState], States(widget));
        Assert.True(CursorOffset(widget, 2) < 1f, "the marker glided to the reached step");
        Assert.Equal("ftuestep_hint_2", widget.stepHint!.id);

        view.FtueStep = 1;
        world.Host.Step(90);
        Assert.Equal([1u], reported);
    }

    [Fact]
    public void The_last_step_completes_the_road_hides_the_marker_and_is_reported_even_with_the_widget_hidden()
    {
        var (view, widget, reported) = OpenAt(1);
        // Hidden before the step changes, so the report cannot depend on a visible marker gliding.
        view.ShowFtue = false;

        view.FtueStep = 2;
        world.Driver.Until("the step is reported", () => reported.Count > 0, 120);

        Assert.Equal([2u], reported);
        Assert.All(widget.steps, s => Assert.Equal(FtueProgressStep.CompleteState, s.State));
        Assert.False(widget.cursor!.gameObject.activeSelf);
    }

    [Fact]
    public void A_loss_glides_down_from_the_first_value_shown()
    {
        var view = world.Open<BattleView>();
        view.MaxMedal = 900;
        view.MinMedal = 800;
        // The first value is shown at once; only later changes are animated. The range is set
        // beforehand.
        view.Medals = 820;
        Assert.Equal(820, view.ShownMedals);

        view.Medals = 790;
        world.Driver.Until("the bar settled", () => !view.medalCollector!.IsAnimating, 600);

        // 790 lies below MinMedal, so the bar must settle on the real value and not stop at 800.
        Assert.Equal(790, view.ShownMedals);
    }
}
