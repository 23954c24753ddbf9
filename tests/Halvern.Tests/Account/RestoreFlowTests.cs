/*
 * Runs RestoreFlow against a real view manager, the test login server and a sign-in provider whose
 * answer each test chooses. A test first prepares the accounts with AccountLinkedTo and
 * PlayNewAccount, then Run starts the flow, lets the test answer its questions through Answer and
 * waits for success or an error text. The signed-in user's ID afterwards shows whether the account
 * was switched.
 */
using Engine.Core;
using Engine.UI;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Tests.Client;
using Halvern.Windows;
using Kestrune;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services.Backend;
using Services.Social;

namespace Halvern.Tests.Account;

public sealed class RestoreFlowTests : IDisposable
{
    private readonly BridgeFixture bridge = new();
    private readonly AccountFixture device = new();
    private readonly ViewManager views;

    /// <summary>
    /// The fixtures in the fields exist before this body runs, so the layouts can be registered on
    /// the device's host. The texts must be loaded as well, since the failure cases compare
    /// localised strings.
    /// </summary>
    public RestoreFlowTests()
    {
        WindowLayouts.Create().RegisterScenes(device.Host);
        FakeUtility.EnsureContent();
        views = new ViewManager(new ResourcesLoader(), null);
        Localisation.Init(SystemLanguage.English, new Halvern.Tests.Windows.TestTexts());
        AccountManager.Init();
    }

    /// <summary>
    /// Views go first, while the host they live on still exists.
    /// </summary>
    public void Dispose()
    {
        views.Dispose();
        device.Dispose();
        bridge.Dispose();
    }

    private static PopupQueryMessage? OpenQuestion() => GameObject.FindObjectOfType<PopupQueryMessage>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// Taps the yes or no button of the open question and returns only once that question is gone,
    /// so calls can follow each other for successive questions.
    /// </summary>
    private void Answer(bool yes)
    {
        device.Until("a question is open", () => OpenQuestion() is not null);
        var question = OpenQuestion()!;
        // Kept from before the tap, to tell this question from the next one.
        var asked = question.text?.text;
        // Layouts and the canvas scale settle in the frames after the opening.
        device.Host.Step(2);
        device.Host.Script.Tap(RectTransformUtility.ScreenCenter((yes ? question.yesButton! : question.noButton!).gameObject));
        // The flow may ask its next question in the same window at once.
        device.Until($"the question \"{asked}\" answered", () => question.IsClosed || question.text?.text != asked);
    }

    /// <summary>The device plays a new unsecured account, logged in.</summary>
    private void PlayNewAccount()
    {
        device.SignUp();
        // The lobby state is announced by hand, and the wait makes sure a profile is current
        // before a flow starts.
        PluginManager.OnStateChanged("lobby", "login", "proxy");
        device.Until("the current profile", () => AccountManager.CurrentPlayerProfil is not null);
    }

    /// <summary>Another device's account linked to the Google account <paramref name="name"/>; then this device signs out of it.</summary>
    private string AccountLinkedTo(string name)
    {
        device.SignUp();
        // Read before the sign-out below; a restore is expected to end with this user.
        var uid = FirebaseAuthentication.CurrentUser!.UserId;
        device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
        ((LocalAuthentication)global::Services.ServiceRegistry.Current.Authentication).SignOut();
        return uid;
    }

    /// <summary>
    /// Execute reports through callbacks, so whileRunning is called after it returns and steps the
    /// host while it answers. A result with neither completion nor error cannot be returned,
    /// because the wait goes on until one of them arrives.
    /// </summary>
    private (bool Completed, string? Error) Run(RestoreFlow flow, Action? whileRunning = null)
    {
        var completed = false;
        string? error = null;
        flow.Execute(() => completed = true, e => error = e);
        whileRunning?.Invoke();
        device.Until("the flow ended", () => completed || error is not null);
        return (completed, error);
    }

    [Fact]
    public void A_restore_asks_for_the_account_and_the_loss_then_signs_in_as_the_linked_account()
    {
        var name = AccountFixture.NewName();
        // The linked account has to come first: it signs out at its end, and PlayNewAccount then
        // signs up a different user for the restore to replace.
        var owner = AccountLinkedTo(name);
        PlayNewAccount();
        device.Provider.Interactive = () => SignInAnswer.Account(name);
        using var flow = new RestoreFlow(views, showErrors: false) { Service = "google", IsInitiateFromRestore = true };

        var (completed, error) = Run(flow, () =>
        {
            // The first yes accepts the account that was found, the second the loss of the current
            // one.
            Answer(yes: true);
            Answer(yes: true);
        });

        Assert.Null(error);
        Assert.True(completed);
        Assert.Equal(owner, FirebaseAuthentication.CurrentUser!.UserId);
        Assert.False(flow.IsRunning);
    }

    /// <summary>
    /// Maps a situation to the ID of the expected text. The test sets a situation up by comparing
    /// these names, so a new row needs its own branch there.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "unsupported service", "UNSUPPORTED" },
        { "already connected", "ALREADY_CONNECTED_TO_ACCOUNT" },
        { "refused account", "CANCELLED_BY_USER" },
        { "refused loss", "CANCELLED_BY_USER" },
        { "no linked account", "ID_NOT_FOUND" },
        { "cancelled sign-in", "CANCELLED" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_ends_the_flow_with_its_text_and_switches_no_account(string situation, string expected)
    {
        var name = AccountFixture.NewName();
        // Without this link the fresh name belongs to no account, which is what "no linked
        // account" needs and what "already connected" starts from.
        if (situation is not ("no linked account" or "already connected"))
        {
            AccountLinkedTo(name);
        }
        PlayNewAccount();
        var player = FirebaseAuthentication.CurrentUser!.UserId;
        if (situation == "already connected")
        {
            // The player's own account is the one linked to the identity.
            device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
        }
        device.Provider.Interactive = situation == "cancelled sign-in" ? () => SignInAnswer.Cancel : () => SignInAnswer.Account(name);
        using var flow = new RestoreFlow(views, showErrors: false) { Service = situation == "unsupported service" ? "nowhere" : "google", IsInitiateFromRestore = true };

        // Only the two refusals answer anything. The other four situations have to end by
        // themselves, before a question waits for the player.
        var (completed, error) = Run(flow, () =>
        {
            if (situation == "refused account")
            {
                Answer(yes: false);
            }
            else if (situation == "refused loss")
            {
                Answer(yes: true);
                Answer(yes: false);
            }
        });

        Assert.False(completed);
        // The flow reports the localised text and not the ID.
        Assert.Equal(Localisation.GetLocaleText("gui", expected, "text"), error);
        Assert.Equal(player, FirebaseAuthentication.CurrentUser!.UserId);
    }

    [Fact]
    public void Idle_and_disposed_flows_ignore_calls()
    {
        var flow = new RestoreFlow(views);

        // A flow that was never started counts as cancelled, and Cancel returns false because
        // there is nothing to stop.
        Assert.True(flow.IsCancelled);
        Assert.False(flow.Cancel());
        flow.Dispose();
        // Both callbacks fail the test, so a disposed flow must call neither of them.
        flow.Execute(() => Assert.Fail("ran"), _ => Assert.Fail("ran"));
        Assert.False(flow.IsRunning);
    }
}
