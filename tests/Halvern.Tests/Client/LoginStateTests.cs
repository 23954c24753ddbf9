/*
 * Runs the client shell up to its login state and checks what leaving that state does: the
 * logged-in set-up on the way to the lobby, none of it on the way to the error state or the
 * tutorial, and the storing of the device's login address. StartToLogin starts the shell and steps
 * it until the state machine reports "login". Holding back the token keeps the machine there, so
 * that a test can pick the way out itself.
 */
using System.Text.Json;
using Halvern.Manager;
using Services;
using Services.Backend;

namespace Halvern.Tests.Client;

public sealed class LoginStateTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public LoginStateTests()
    {
        // The shell field is constructed before this body runs, but the shell is only started by
        // StartToLogin, so both preferences are in place by then.
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
        Engine.Storage.PlayerPrefs.SetInt("TUTORIAL_COMPLETED", 1);
    }

    /// <summary>To the login screen; with <paramref name="holdToken"/> the sign-in token never comes, so the state stays.</summary>
    private void StartToLogin(bool holdToken)
    {
        // Hooked before the shell starts; set later, the token could arrive first and the machine
        // would move on to the lobby.
        if (holdToken)
        {
            ((LocalAuthentication)ServiceRegistry.Current.Authentication).Hook.Fail("GetIdToken", "held by the test");
        }
        shell.StartToIntro();
        shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 400);
    }

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// Compares the whole entry, so an event recorded with a parameter list after its name would
    /// not count.
    /// </summary>
    private int LoginEvents => shell.Analytics.Count(a => a == "login");

    [Fact]
    public void Leaving_for_the_lobby_runs_the_logged_in_set_up_once_and_sends_the_tracking_data()
    {
        StartToLogin(holdToken: false);
        shell.Driver.Until("lobby state", () => PluginManager.MachineState == "lobby", 400);
        var user = FirebaseAuthentication.CurrentUser!.UserId;

        Assert.Equal(1, LoginEvents);
        var tracking = Assert.Single(shell.Bridge.Library.Requests.Received, r => r.Name == "SetTrackingData");
        using var json = JsonDocument.Parse(tracking.Json!);
        Assert.Equal(user, json.RootElement.GetProperty("customer_user_id").GetString());
        Assert.Equal("android", json.RootElement.GetProperty("platform").GetString());
        // The member must be missing altogether: TryGetProperty would also answer true for one
        // that is present with a null value.
        Assert.False(json.RootElement.TryGetProperty("advertising_id", out _));
        Assert.True(global::Services.SupportDesk.ZendeskManager.Initialized);
        var desk = (global::Services.SupportDesk.LocalSupportDesk)ServiceRegistry.Current.SupportDesk;
        // The log tells that an id was given without holding the id itself, which the next
        // assertion checks against every logged call.
        Assert.Contains("SetIdentity anonymous=false hasId=true", desk.Log.Calls);
        Assert.DoesNotContain(desk.Log.Calls, c => c.Contains(user, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Error")]
    [InlineData("tutorial")]
    public void Leaving_for_another_state_runs_no_logged_in_set_up(string target)
    {
        // With a token the machine would go to the lobby by itself and run the set-up this test
        // expects not to see.
        StartToLogin(holdToken: true);
        shell.Driver.Do("leave the login state", () =>
        {
            if (target == "Error")
            {
                PluginManager.FatalError("UnityReload", null);
            }
            else
            {
                PluginManager.EnterTutorial();
            }
        }).Until("the other state", () => PluginManager.MachineState == target, 5);

        Assert.Equal(0, LoginEvents);
        Assert.DoesNotContain(shell.Bridge.Library.Requests.Received, r => r.Name == "SetTrackingData");
    }

    /// <summary>
    /// The rows differ only in the scheme: the https address comes back from the settings
    /// unchanged, the http one is not kept.
    /// </summary>
    [Theory]
    [InlineData("https://staging.example.org/game-login/", "https://staging.example.org/game-login/")]
    [InlineData("http://staging.example.org/game-login/", "")]
    public void The_device_login_address_is_stored_only_when_safe(string native, string stored)
    {
        StartToLogin(holdToken: true);
        ((global::Services.Device.LocalDeviceSettings)ServiceRegistry.Current.DeviceSettings).Set("loginurl", native);
        // The device value changes when the first entry to the login state is already over, so the
        // machine is sent out to the error state and back in before the setting is read. A zero
        // answer from EnterLoginScreen fails inside the action rather than as a timeout of the
        // wait after it.
        shell.Driver.Do("leave for the error state", () => PluginManager.FatalError("UnityReload", null))
            .Until("the error state", () => PluginManager.MachineState == "Error", 5)
            .Do("ask for the login screen", () => Assert.NotEqual(0, ShellFixture.Call("EnterLoginScreen")))
            .Until("the login state", () => PluginManager.MachineState == "login", 5);

        Assert.Equal(stored, SettingsManager.GetValue("gameclient", "loginurl", string.Empty));
    }
}
