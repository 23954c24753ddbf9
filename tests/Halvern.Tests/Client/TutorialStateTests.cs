/*
 * Runs the real shell on a headless host up to the tutorial, or to the consent popup before it,
 * and checks behaviour there. StartTutorial is the common path: it boots to the intro, steps until
 * the first dialog line is open and returns the current state. What steers the start, such as
 * consent or a resolved account, must be set before that call. Several tests then measure that
 * waiting frames allocate no memory.
 */
using Engine.Core;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Windows;
using TestSupport;

namespace Halvern.Tests.Client;

public sealed class TutorialStateTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public TutorialStateTests()
    {
        // The fixture field is initialised before this body runs and has by then pointed the
        // preferences at its own file, so the consent lands there. Without it the intro would wait
        // at the privacy popup.
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
    }

    public void Dispose() => shell.Dispose();

    private TutorialState StartTutorial()
    {
        shell.StartToIntro();
        shell.Driver.Until("the first battle's opening line", () => GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>() is { IsOpened: true }, 600);
        return Assert.IsType<TutorialState>(PluginManager.CurrentState);
    }

    [Fact]
    public void A_resolved_sign_in_identity_starts_the_restore_flow_as_the_tutorial_loads_and_its_failure_gives_control_back()
    {
        // The identity is resolved before the shell starts because the restore flow is expected to
        // exist as soon as the tutorial has loaded.
        AccountManager.Resolve(new PlayerProfil(), "social", string.Empty);

        var state = StartTutorial();

        var restore = state.Restore;
        Assert.NotNull(restore);
        Assert.True(restore!.IsInitiateFromRestore);
        Assert.Equal(AccountManager.SocialService, restore.Service);
        Assert.NotNull(state.Manager);
        Assert.True(state.Manager.enabled);
    }

    [Fact]
    public void Leaving_the_tutorial_opens_an_empty_loading_screen_for_the_next_phase()
    {
        StartTutorial();
        // The screen is looked up while still closed, hence the inactive objects are included; the
        // same instance is then watched until it opens.
        var screen = GameObject.FindObjectOfType<LoadingScreen>(includeInactive: true)!;

        shell.Driver.Do("leave for the error state", () => PluginManager.FatalError("UnityReload", null))
            .Until("the error state", () => PluginManager.MachineState == "Error", 5)
            .Until("the loading screen is open", () => screen.IsOpened, 60);

        Assert.Equal(0f, screen.Progression);
        Assert.Equal(string.Empty, screen.Text);
    }

    [Fact]
    public void Steady_frames_of_the_tutorial_allocate_nothing()
    {
        StartTutorial();
        // Past the opening line and the hero's entrance: the move lesson waits for the player's first tap.
        shell.Host.Step(300);
        Assert.IsType<Halvern.Tutorial.States.MoveState>(Assert.IsType<TutorialState>(PluginManager.CurrentState).Manager!.CurrentState);

        // Sixty warm-up steps come before five rounds of twenty, so the lesson has to stay in its
        // waiting state throughout; a transition would allocate and spoil the result.
        Assert.Equal(0, Allocations.LeastPerRound(() => shell.Host.Step(), callsPerRound: 20, rounds: 5, warmupCalls: 60));
    }

    [Fact]
    public void The_scripted_player_of_the_first_battle_allocates_nothing_while_it_waits()
    {
        StartTutorial();
        shell.Host.Step(300);
        Assert.True(Halvern.Windows.Automation.ScriptAutoplay.TryGet(Halvern.Tutorial.TutorialManager.AutoplayName, out var play));
        var bot = new global::BotInputModule();
        // This first call does the tapping and has to stay outside the measurement.
        play(bot);   // taps the move target, then waits out its cool-down

        // The host is not stepped between the five calls, so the figure covers the bot's own
        // waiting path and no frame work.
        Assert.Equal(0, Allocations.LeastPerRound(() => play(bot), callsPerRound: 5, rounds: 1, warmupCalls: 0));
    }

    [Fact]
    public void Steady_frames_of_the_intro_waiting_for_consent_allocate_nothing()
    {
        // Takes back the consent given in the constructor, before the shell starts, so that the
        // intro stops at the popup.
        Engine.Storage.PlayerPrefs.DeleteKey("PRIVACYPOLICY_AGREEMENT");
        shell.StartToIntro();
        shell.Driver.Until("the consent popup is open", () => GameObject.FindObjectOfType<PopupPrivacy>() is { IsOpened: true }, 400);
        // Thirty more steps after the popup reports open keep the work of opening it out of the
        // measured frames.
        shell.Host.Step(30);

        Assert.Equal(0, Allocations.LeastPerRound(() => shell.Host.Step(), callsPerRound: 20, rounds: 5, warmupCalls: 60));
    }
}
