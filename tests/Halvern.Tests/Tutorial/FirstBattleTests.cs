/*
 * Boots the composed game through a shell fixture, lets an autoplay fight the tutorial battle with
 * scripted taps and drags, and checks what the player would see and what gets stored. Start must
 * run first in a battle test: it brings the shell to the intro, waits for a ready director and
 * wraps it in a FirstBattlePlayer. PlayUntil then alternates autoplay steps and frames until a
 * condition holds, and the assertions read the director, the preferences and the analytics list.
 * The hint placement theory needs no battle and calls the view's static function with plain
 * numbers.
 */
using Engine.Core;
using Engine.Storage;
using Halvern.Manager;
using Halvern.Tests.Client;
using Halvern.Tutorial;
using Halvern.Tutorial.States;
using Halvern.UI.Match;

namespace Halvern.Tests.Tutorial;

/// <summary>A new player's first battle in the composed game, played with input at the real controls.</summary>
public sealed class FirstBattleTests : IDisposable
{
    private readonly ShellFixture shell = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the agreement is stored after the shell exists
    /// and before Start boots the game.
    /// </summary>
    public FirstBattleTests()
    {
        PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
    }

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// The director must be ready before it is wrapped, because the player subscribes to its state
    /// changes in the constructor. States entered earlier are therefore missing from the recorded
    /// list.
    /// </summary>
    private FirstBattlePlayer Start()
    {
        shell.StartToIntro();
        shell.Driver.Until("the first battle's director", () => GameObject.FindObjectOfType<TutorialManager>() is { IsReady: true }, 600);
        return new FirstBattlePlayer(shell.Host, GameObject.FindObjectOfType<TutorialManager>()!);
    }

    [Fact]
    public void A_new_player_plays_the_sixteen_lessons_to_a_three_to_nothing_victory_and_the_login_screen()
    {
        var player = Start();
        var d = player.Director;
        // Stays -1 if Victory is never entered; 0 would mean that the state was announced before
        // the preference was written.
        var completedAtVictory = -1;
        var mostCounters = 0;
        d.onStateChange += state =>
        {
            // One lesson's counter at a time: they stand in one place, so two would show through each other.
            mostCounters = Math.Max(mostCounters, GameObject.FindObjectsOfType<TaskWidget>().Count(t => t.gameObject.activeInHierarchy));
            if (state is Victory)
            {
                completedAtVictory = PlayerPrefs.GetInt(Victory.CompletedPreference, 0);
            }
        };

        // At 20 frames a second, 12000 frames allow ten minutes of battle time and the next 600
        // allow thirty seconds.
        Assert.True(player.PlayUntil(() => d.CurrentState is Victory, 12000), "the battle reaches its victory; at " + d.CurrentState?.GetType().Name);
        Assert.True(player.PlayUntil(() => PluginManager.MachineState == "login", 600), "the login screen follows the result");

        // The first lesson is already current when the player subscribes, so it is skipped here,
        // while its analytics event still leads the expected list below.
        var lessons = TutorialScene.LessonNames.Skip(1).ToArray();
        Assert.Equal(lessons, player.States);
        var events = shell.Analytics.Where(e => e.StartsWith("Tutorial_", StringComparison.Ordinal) || e == IntroState.BeginEvent).ToArray();
        Assert.Equal(new[] { "Tutorial_DefaultState", IntroState.BeginEvent }.Concat(lessons.Select(n => "Tutorial_" + n)), events);
        Assert.Equal(1, completedAtVictory);
        Assert.Equal(1, mostCounters);
        var result = d.MatchResultWindow!;
        Assert.Equal((MatchResultWindow.EMatchResult.fullwin, 3, 0), (result.Result, result.PlayerScore, result.OpponantScore));
        Assert.Equal(("Commando", "Ironhide"), (result.playerWidget!.playerName!.text, result.opponent!.playerName!.text));
        Assert.NotNull(result.ChestReward);
        Assert.True(d.HealRoutinesStarted <= 1, "the heal routine never runs twice");
        Assert.True(player.CardsDragged >= 3);
        // The towers' two stars have landed; the enemy hero's flies off as the match window closes.
        Assert.True(d.MatchWindow!.PlayerScore >= 2, "score " + d.MatchWindow.PlayerScore);
        Assert.True(d.EnemyHero!.IsDead());
        Assert.All(d.moveTargets, t => Assert.True(t.Collected));
        Assert.True(d.Match!.matchTime > 30f, "a real battle was fought: " + d.Match.matchTime);
        // Nothing of the battle's overlay and dialogs stays over the screens that follow.
        Assert.True(player.PlayUntil(() => GameObject.FindObjectOfType<Halvern.UI.FTUE.FtueMatchView>() is not { IsOpened: true }
            && GameObject.FindObjectOfType<Halvern.UI.FTUE.FtueDialogs>() is not { IsOpened: true }, 60), "the battle's overlay is closed");
        // The overlay stays loaded and the first match's hints open it again: none of the lessons' task counters may
        // be waiting in it.
        Assert.Equal(0, d.FtueMatchView!.TaskCount);
        // Reads activeSelf on inactive objects too: a counter left switched on beneath the closed
        // overlay would not show in activeInHierarchy.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<TaskWidget>(includeInactive: true), t => t.gameObject.activeSelf);
    }

    [Fact]
    public void The_move_lesson_s_finger_stands_on_the_target_s_screen_point()
    {
        var player = Start();
        var d = player.Director;
        Assert.True(player.PlayUntil(() => d.CurrentState is MoveState { ActiveTarget: not null } && d.FtueMatchView is { IsPointing: true }, 3000), "the move lesson points");
        var target = ((MoveState)d.CurrentState!).ActiveTarget!;
        var at = FirstBattleAutoplay.ScreenOf(target.transform.position);
        var finger = d.FtueMatchView!.GetFingerPosition();
        Assert.True(System.Numerics.Vector2.Distance(at, finger) < 2f, $"finger at {finger}, target at {at}");
        // The lesson's banner lies off the target, not over it.
        var text = d.FtueMatchView.overlayText!;
        var banner = Engine.UI.RectTransformUtility.RectToScreenSpace(text.rectTransform, text.GetComponentInParent<Engine.UI.Canvas>()?.eventCamera);
        Assert.True(d.FtueMatchView.IsShowingText);
        // Compares heights alone, so the banner must clear the target's row even where it would
        // miss it sideways.
        Assert.False(at.Y >= banner.yMin && at.Y <= banner.yMax, $"the banner {banner} lies over the target at {at}");
    }

    /// <summary>
    /// With a clearance of 100 on a 960 high screen, a hint at 430 is 50 from its spot at 480 and
    /// moves to 580. One at 380 is exactly 100 away and stays. At 900, moving up would give 1000,
    /// past the top, so it goes down to 800. X keeps the hint's own 270.
    /// </summary>
    [Theory]
    [InlineData(480f, 480f, 480f + 100f)]
    [InlineData(430f, 480f, 480f + 100f)]
    [InlineData(600f, 480f, 600f)]
    [InlineData(380f, 480f, 380f)]
    [InlineData(900f, 900f, 900f - 100f)]
    public void A_hint_over_its_spot_moves_just_above_it_or_below_at_the_top_of_the_screen(float hintY, float spotY, float expectedY)
    {
        var moved = Halvern.UI.FTUE.FtueMatchView.ClearOf(new System.Numerics.Vector2(270f, hintY), new System.Numerics.Vector2(200f, spotY), 100f, 960f);
        Assert.Equal(new System.Numerics.Vector2(270f, expectedY), moved);
    }
}
