/*
 * Plays two complete game starts one after the other in one process, each with its own
 * HeadlessHost and persistent folder. Start tears down the previous device, resets static state,
 * wires local services to the shared login server and returns a StepDriver for the scripted steps.
 * The bridge lives through both devices and so carries the player's state from one to the other.
 * Waits that depend on the login server go through Until, which gives it real time between frames.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Offline.Abi;
using Halvern.Tests.Client;
using Halvern.Tutorial;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.Debugging;
using Kestrune.Social;
using Services;
using Services.Backend;
using Services.Device;
using Services.Social;
using TestSupport;

namespace Halvern.Tests.Account;

/// <summary>
/// Two devices of one player over one login server and one store of saves: the first plays to the lobby, takes a
/// name and signs in to Google (which binds the account); the second, a new install signed in to the same Google
/// account, finds that account during the first battle, restores it and reaches the lobby as that player.
/// </summary>
public sealed class SecondDeviceRestoreTests : IDisposable
{
    private const string PlayerName = "Restored Ann";

    private readonly BridgeFixture bridge = new();
    /// <summary>
    /// Each folder is one device's storage. The GUID keeps runs apart, so a device starts without
    /// leftovers.
    /// </summary>
    private readonly string first = Path.Combine(Path.GetTempPath(), "halvern-device-a-" + Guid.NewGuid().ToString("N"));
    private readonly string second = Path.Combine(Path.GetTempPath(), "halvern-device-b-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fresh identity used by both devices; it is what lets the second find the first one's
    /// account.
    /// </summary>
    private readonly string google = AccountFixture.NewName();
    private HeadlessHost? host;
    private LocalSignInProvider? provider;

    public void Dispose()
    {
        // The host and provider are stopped before the folders they work in are deleted.
        Stop();
        bridge.Dispose();
        foreach (var folder in new[] { first, second })
        {
            // The second folder is missing when the test fails during the first device's part.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_second_device_restores_the_account_from_the_first_battle_and_reaches_the_lobby_as_that_player()
    {
        // The first device: a new player to the lobby, named, then signed in to Google, which binds the account.
        var driver = PlayToTheLobby(first);
        // The ID the second device must end up with, taken while the first is still signed in.
        var owner = FirebaseAuthentication.CurrentUser!.UserId;
        // Changed in the shared library; the second device's top bar has to show this name at the
        // end.
        Assert.True(bridge.Library.ChangePlayer(state => state.Name = PlayerName));
        provider!.Interactive = () => SignInAnswer.Account(google);
        string? error = null;
        var signedIn = false;
        // Not silent, so the provider asks Interactive, which therefore has to be set beforehand.
        driver.Do("sign in to Google", () => SocialPlatformManager.Login(() => signedIn = true, e => error = e, silent: false));
        Until("signed in", () => signedIn || error is not null);
        Assert.Null(error);
        // The login callback comes before the binding is certain. Stopping without this wait could
        // leave the second device no account to find.
        Until("the account bound to the Google identity", () => AccountManager.CurrentPlayerProfil?.gpgsId is { Length: > 0 });
        Stop();

        // The second device: a fresh install whose Google account is the same; no sign-in screen is ever answered.
        Directory.CreateDirectory(Path.Combine(second, "auth"));
        // Has to be written before Start, which creates the provider on this folder; the identity
        // is then already there and no Interactive answer is set.
        File.WriteAllText(Path.Combine(second, "auth", "signin.json"), "{\"name\":\"" + google + "\"}");
        driver = Start(second)
            .Until("the consent popup is open", () => Opened<PopupPrivacy>() is not null, 3000)
            .Do("accept the privacy terms", () => Tap(Opened<PopupPrivacy>()!.acceptBtn!))
            .Until("the tutorial state", () => PluginManager.MachineState == "tutorial", 120);
        // The order is fixed: first whether to use the account found, then whether to give up the
        // current progress. Both come up during the tutorial, so this device never plays its
        // battle to the end.
        Answer("the account question");
        Answer("the loss warning");
        Until("the lobby state", () => PluginManager.MachineState == "lobby", 6000);
        driver.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 3000);

        Assert.Equal(owner, FirebaseAuthentication.CurrentUser!.UserId);
        var top = Opened<LobbyWindow>()!.GetComponentInChildren<TopBar>(true)!;
        // The name may reach the bar some frames after the window opens, so it is waited for.
        driver.Until("the top bar shows the restored name", () => top.playerName!.text == PlayerName, 240);
    }

    /// <summary>
    /// Takes a new player through consent and the first battle to an open lobby window. Each step
    /// waits for its screen before it acts on it.
    /// </summary>
    private StepDriver PlayToTheLobby(string folder) =>
        Start(folder)
            .Until("the consent popup is open", () => Opened<PopupPrivacy>() is not null, 3000)
            .Do("accept the privacy terms", () => Tap(Opened<PopupPrivacy>()!.acceptBtn!))
            .Until("the first battle is ready", () => GameObject.FindObjectOfType<TutorialManager>() is { IsReady: true }, 600)
            .Do("play the first battle", () =>
            {
                // Created only once the tutorial manager reports ready. PlayUntil returns false if
                // the battle has not continued within 12,000 frames, which fails the step.
                var battle = new Halvern.Tests.Tutorial.FirstBattlePlayer(host!, GameObject.FindObjectOfType<TutorialManager>()!);
                Assert.True(battle.PlayUntil(() => battle.Autoplay.Continued, 12000), "the first battle is won");
            })
            .Until("the lobby state", () => PluginManager.MachineState == "lobby", 3000)
            .Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 3000);

    /// <summary>
    /// Leaves the game started on a new host over the given folder; the order inside matters, as
    /// the services and sign-in clients must be in place before game.Start runs.
    /// </summary>
    private StepDriver Start(string folder)
    {
        // Does nothing for the first device; for a later one it removes the previous host first.
        Stop();
        ResetStatics();
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(persistentFolder: folder);
        // The login address is set before the registry is replaced, so the game meets these
        // services only with the test server in them.
        var services = ServiceRegistry.CreateLocal(folder, TestLoginServer.Identity);
        ((LocalDeviceSettings)services.DeviceSettings).Set("loginurl", TestLoginServer.Shared.LoginAddress);
        ServiceRegistry.Current = services;
        provider = new LocalSignInProvider(TestLoginServer.Shared.SigninAddress, TestLoginServer.ProviderKey, folder);
        SocialPlatformManager.GoogleSignIn = new LocalGoogleSignIn(provider);
        SocialPlatformManager.Facebook = new LocalFacebookSdk(provider);
        SocialPlatformManager.HasGamesPackage = static () => false;
        // Library functions are looked up by name, and 0 stands for a name without an export.
        var game = new HalvernGame(host, name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        return new StepDriver(host).Do("start the game", game.Start);
    }

    /// <summary>
    /// Can be called at any time and repeatedly: without a host it returns at once, and the fields
    /// are cleared after disposal. The test, Start and Dispose all rely on that.
    /// </summary>
    private void Stop()
    {
        if (host is null)
        {
            return;
        }
        host.Dispose();
        host = null;
        provider?.Dispose();
        provider = null;
        ResetStatics();
    }

    /// <summary>
    /// These statics outlive a host. Left alone, the second device would start with the first one's
    /// content loader.
    /// </summary>
    private static void ResetStatics()
    {
        Halvern.Content.ContentInstancier.loader = null;
        DebugLogger.Reset();
    }

    /// <summary>Steps until <paramref name="done"/>, letting the login server answer between frames.</summary>
    private void Until(string what, Func<bool> done, int frames = 3000)
    {
        // Checks before each step, so a condition that already holds costs no frame. The 1 ms
        // sleep makes 3,000 frames last at least three seconds, time the server needs because it
        // answers in real time. The condition is evaluated again after the loop, so it must be
        // repeatable.
        for (var i = 0; i < frames && !done(); i++)
        {
            host!.Step(1);
            Thread.Sleep(1);
        }
        Assert.True(done(), "never happened: " + what + $" (state {PluginManager.MachineState}, identity {AccountManager.SocialIdentityProfil}; last log: {bridge.Sink.Lines.LastOrDefault().Message})");
    }

    /// <summary>Answers yes to the next question at its real button.</summary>
    private void Answer(string what)
    {
        Until(what, () => Opened<PopupQueryMessage>() is not null);
        var question = Opened<PopupQueryMessage>()!;
        // The next question can reuse this window, so a changed text also counts as answered.
        var asked = question.text?.text;
        host!.Step(2);
        Tap(question.yesButton!);
        Until(what + " answered", () => question.IsClosed || question.text?.text != asked);
    }

    private void Tap(Component control) => host!.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;
}
