/*
 * Drives the secure-account and restore-account popups as a player would, by tapping their buttons
 * on a headless host, and checks which popup or server link results. The account fixture supplies
 * the host, the sign-in provider and the login server, and the view manager opens the windows on
 * that host. A test prepares the accounts first, then presents a popup, taps it and steps frames
 * until the outcome shows. The picture test captures a frame instead and counts pixels near the
 * expected fill colours.
 */
using Engine.Core;
using Engine.UI;
using global::LoginServer;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Tests.Client;
using Halvern.Windows;
using Kestrune;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services.Backend;
using Services.Social;
using TestSupport;

namespace Halvern.Tests.Account;

/// <summary>
/// The secure-account and restore-account presenters at their popups' real buttons, with the local sign-in provider
/// and the shared test login server; each popup is also pictured through its presenter (drawn on the CPU).
/// </summary>
public sealed class AccountPopupsPresenterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the bridge and the
    /// device both exist when the constructor registers scenes on the host.
    /// </summary>
    private readonly BridgeFixture bridge = new();
    private readonly AccountFixture device = new();
    private readonly ViewManager views;

    public AccountPopupsPresenterTests()
    {
        WindowLayouts.Create().RegisterScenes(device.Host);
        FakeUtility.EnsureContent();
        views = new ViewManager(new ResourcesLoader(), null);
        Localisation.Init(SystemLanguage.English, new Halvern.Tests.Windows.TestTexts());
        AccountManager.Init();
    }

    public void Dispose()
    {
        // Takes things down in the reverse order of their creation: the views go while the host
        // they live on still exists.
        views.Dispose();
        device.Dispose();
        bridge.Dispose();
    }

    public static TheoryData<string> Situations => new() { "a fresh identity", "an identity of another account", "a cancelled sign-in" };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Securing_links_a_fresh_identity_hands_a_bound_one_to_the_restore_and_shows_a_failure(string situation)
    {
        var name = AccountFixture.NewName();
        // Links the name to an account that is then signed out, so the user signed up next finds
        // the identity taken.
        if (situation == "an identity of another account")
        {
            device.SignUp();
            device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
            ((LocalAuthentication)global::Services.ServiceRegistry.Current.Authentication).SignOut();
        }
        device.SignUp();
        PluginManager.OnStateChanged("lobby", "login", "proxy");
        device.Until("the current profile", () => AccountManager.CurrentPlayerProfil is not null);
        // Kept for the assertion at the end: in all three situations the signed-in user must stay
        // the same, even when the identity belongs to another account.
        var player = FirebaseAuthentication.CurrentUser!.UserId;
        // Decides how the provider answers when the button starts the sign-in, so it must be set
        // before the tap.
        device.Provider.Interactive = situation == "a cancelled sign-in" ? () => SignInAnswer.Cancel : () => SignInAnswer.Account(name);
        using var presenter = Present(new SecureAccountPresenter(views));
        var popup = presenter.View!;

        Tap(popup.googleButton!);

        switch (situation)
        {
            case "a fresh identity":
                device.Until("the popup closed", () => popup.IsClosed);
                // Looks in the server's own store, so the link is proved there and not just by the
                // popup closing.
                var linked = TestLoginServer.Shared.Store.AccountLinkedTo(LinkKind.Gpgs, device.Provider.Account(name).GoogleId);
                Assert.Equal(player, linked?.UserId);
                break;
            case "an identity of another account":
                device.Until("the restore question", () => Opened<PopupQueryMessage>() is not null);
                Assert.StartsWith("This sign-in already belongs to", Opened<PopupQueryMessage>()!.text!.text, StringComparison.Ordinal);
                break;
            default:
                // PopupQueryMessage is itself a PopupMessage, so a search for the base type can
                // return a question. Excluding it makes sure that a plain failure message is
                // showing.
                device.Until("the failure message", () => Opened<PopupMessage>() is not null && Opened<PopupMessage>() is not PopupQueryMessage);
                Assert.Equal(Localisation.GetLocaleText("gui", "CANCELLED", "text"), Opened<PopupMessage>()!.Message);
                break;
        }
        Assert.Equal(player, FirebaseAuthentication.CurrentUser!.UserId);
    }

    [Fact]
    public void Restoring_by_a_service_button_asks_to_play_as_the_linked_account()
    {
        var name = AccountFixture.NewName();
        device.SignUp();
        device.Ask<string>((ok, fail) => AccountManager.LinkAccountWithGPGS(device.IdToken(), device.Provider.Token(name, "google"), ok, fail));
        ((LocalAuthentication)global::Services.ServiceRegistry.Current.Authentication).SignOut();
        device.SignUp();
        PluginManager.OnStateChanged("lobby", "login", "proxy");
        device.Until("the current profile", () => AccountManager.CurrentPlayerProfil is not null);
        // The user signed up last is not the one this identity is linked to, so the tap must lead
        // to a question about switching accounts.
        device.Provider.Interactive = () => SignInAnswer.Account(name);
        using var presenter = Present(new RestoreAccountPresenter(views));

        Tap(presenter.View!.googleButton!);

        device.Until("the account question", () => Opened<PopupQueryMessage>() is not null);
        Assert.StartsWith("Play as ", Opened<PopupQueryMessage>()!.text!.text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(nameof(PopupSecureAccount))]
    [InlineData(nameof(PopupRestoreAccount))]
    public void Each_popup_is_pictured_through_its_presenter(string window)
    {
        using IPresenter presenter = window == nameof(PopupSecureAccount) ? Present(new SecureAccountPresenter(views)) : Present(new RestoreAccountPresenter(views));
        // The random part keeps the two cases, and parallel runs, from writing to the same
        // picture.
        var path = Path.Combine(Path.GetTempPath(), "halvern-" + window.ToLowerInvariant() + "-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // The capture is only requested here; the following step draws the frame and saves it.
            device.Host.CaptureNextFrame(path);
            device.Host.Step(1);

            Assert.True(device.Host.ScreenshotSaved, device.Host.Recorder.CaptureError);
            var pixels = Engine.Imaging.PngCodec.DecodePixels(File.ReadAllBytes(path), path, out var width, out var height);
            // The shares are lower bounds, a tenth of the picture for the panel and a hundredth
            // for the buttons, so small layout changes do not break the test.
            Assert.True(pixels.Count(c => Near(c, WindowParts.PanelFill)) > width * height / 10, "the panel shows");
            Assert.True(pixels.Count(c => Near(c, PopupParts.ActionFill)) > width * height / 100, "the service buttons show");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private T Present<T>(T presenter)
        where T : IPresenter
    {
        presenter.Present();
        // T promises only IPresenter, which is why the view is reached by matching the two
        // concrete presenter types. A view that is still null simply does not match, so the wait
        // goes on.
        device.Until("the popup opened", () => presenter is Presenter<PopupSecureAccount> { View.IsOpened: true } or Presenter<PopupRestoreAccount> { View.IsOpened: true });
        device.Host.Step(2);
        return presenter;
    }

    private void Tap(Component control)
    {
        // Taps the screen position of the control instead of calling its handler, so the input
        // path is tested too. The steps after it give the host frames in which to process the tap.
        device.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));
        device.Host.Step(3);
    }

    /// <summary>
    /// Colour channels run from 0 to 1 and pixel channels from 0 to 255, hence the scaling. A
    /// channel of 0.5 becomes 127.5 and accepts 116 to 139. Alpha is not compared.
    /// </summary>
    private static bool Near(Engine.Mathematics.Color32 pixel, Engine.Mathematics.Color colour) =>
        Math.Abs(pixel.r - (colour.r * 255f)) < 12 && Math.Abs(pixel.g - (colour.g * 255f)) < 12 && Math.Abs(pixel.b - (colour.b * 255f)) < 12;

    /// <summary>
    /// Gives null both when no such view exists and when the one found is not open, so callers can
    /// poll it while a popup is still opening.
    /// </summary>
    private static T? Opened<T>()
        where T : View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;
}
