using Engine.Core;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Tutorial;
using Halvern.Windows;
using TestSupport;

namespace Halvern.Tests.Client;

public sealed class TutorialStateTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public TutorialStateTests()
    {
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
    }

    public void Dispose() => shell.Dispose();

    private TutorialState StartTutorial()
    {
        shell.StartToIntro();
        shell.Driver.Until("the tutorial's placeholder is open", () => GameObject.FindObjectOfType<TutorialPlaceholder>() is { IsOpened: true }, 400);
        return Assert.IsType<TutorialState>(PluginManager.CurrentState);
    }

    [Fact]
    public void A_resolved_sign_in_identity_starts_the_restore_flow_as_the_tutorial_loads_and_its_failure_gives_control_back()
    {
        AccountManager.Resolve(new PlayerProfil(), "social", string.Empty);

        var state = StartTutorial();

        var restore = state.Restore;
        Assert.NotNull(restore);
        Assert.True(restore!.IsInitiateFromRestore);
        Assert.Equal(AccountManager.SocialService, restore.Service);
        Assert.NotNull(state.Manager!.Placeholder);
        Assert.True(state.Manager.enabled);
    }

    [Fact]
    public void Leaving_the_tutorial_opens_an_empty_loading_screen_for_the_next_phase()
    {
        StartTutorial();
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
        shell.Host.Step(30);

        Assert.Equal(0, Allocations.LeastPerRound(() => shell.Host.Step(), callsPerRound: 20, rounds: 5, warmupCalls: 60));
    }

    [Fact]
    public void Steady_frames_of_the_intro_waiting_for_consent_allocate_nothing()
    {
        Engine.Storage.PlayerPrefs.DeleteKey("PRIVACYPOLICY_AGREEMENT");
        shell.StartToIntro();
        shell.Driver.Until("the consent popup is open", () => GameObject.FindObjectOfType<PopupPrivacy>() is { IsOpened: true }, 400);
        shell.Host.Step(30);

        Assert.Equal(0, Allocations.LeastPerRound(() => shell.Host.Step(), callsPerRound: 20, rounds: 5, warmupCalls: 60));
    }
}
