/*
 * Exercises how settings are looked up, stored and refused, with and without remote configuration.
 * A setting named by group and key lives in the preferences as client_group_key, and the same
 * joined name is used in the remote JSON. Without remote configuration a write goes to the
 * preference file; with it, a write only supplies a default that a fetched value overrides. Login
 * addresses get an extra check on both write and read, and the library's own values go through
 * separate methods that keep to the preference file in either mode.
 */
using Engine.Storage;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Tests.Services;
using Services.Backend;

namespace Halvern.Tests.Client;

public sealed class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so each one starts
    /// with its own fixture and disposes it afterwards.
    /// </summary>
    private readonly ServiceFixture services = new();

    public void Dispose() => services.Dispose();

    private void EnableRemote(string json)
    {
        // The JSON has to be in place before the services start, and the host is stepped after
        // each initialisation so that pending work can finish before the next call relies on it.
        services.WriteRemoteConfig(json);
        FirebaseManager.Init(_ => { });
        services.Host.Step(2);
        // The defaults start empty, so a value read later comes from the JSON or from a write made
        // by the test.
        FirebaseRemote.Init(new Dictionary<string, object>());
        services.Host.Step(1);
    }

    [Fact]
    public void A_setting_that_nothing_holds_reads_as_the_default()
    {
        Assert.Equal("d", SettingsManager.GetValue("gameclient", "loginurl", "d"));
        // An empty stored string counts as no value, so the caller's default still wins.
        PlayerPrefs.SetString("client_gameclient_loginurl", string.Empty);
        Assert.Equal("d", SettingsManager.GetValue("gameclient", "loginurl", "d"));
    }

    [Fact]
    public void Without_remote_configuration_a_written_value_reads_back_also_after_a_restart()
    {
        SettingsManager.SetValue("gameclient", "loginurl", "https://a.example/game-login/");

        Assert.Equal("https://a.example/game-login/", SettingsManager.GetValue("gameclient", "loginurl", string.Empty));
        // The write has already reached the disk by now; opening a second store on the same file
        // then stands for a restart.
        Assert.False(PlayerPrefs.Current.IsDirty);
        var reopened = new PreferenceStore(PlayerPrefs.Current.FilePath);
        Assert.Equal("https://a.example/game-login/", reopened.GetString("client_gameclient_loginurl"));
    }

    [Fact]
    public void With_remote_configuration_a_write_changes_the_default_but_not_a_fetched_value()
    {
        EnableRemote("""{ "client_gameclient_loginurl": "https://remote.example/game-login/" }""");

        SettingsManager.SetValue("gameclient", "loginurl", "https://written.example/game-login/");
        SettingsManager.SetValue("gameclient", "other", "written");

        Assert.Equal("https://remote.example/game-login/", SettingsManager.GetValue("gameclient", "loginurl", string.Empty));
        Assert.Equal("written", SettingsManager.GetValue("gameclient", "other", string.Empty));
        // With remote configuration on, the written default must not leak into the local
        // preferences.
        Assert.False(PlayerPrefs.HasKey("client_gameclient_other"));
    }

    [Theory]
    [InlineData("https://login.example.org/game-login/", false)]
    [InlineData("https://LOGIN.example.org:443/other/", false)]
    [InlineData("https://login.example.org.evil.example/game-login/", true)]
    [InlineData("https://login.example.org:8443/game-login/", true)]
    [InlineData("http://login.example.org/game-login/", true)]
    [InlineData("", true)]
    public void The_debug_flag_compares_scheme_host_and_port_never_a_text_prefix(string current, bool debug)
    {
        // The production address is what the current one is compared with. An upper-case host, an
        // explicit :443 (the https default) and another path still count as the same server, while
        // port 8443 or a longer host that merely begins with the same text does not.
        DeploymentSettings.Current = new DeploymentSettings { ProductionLoginUrl = "https://login.example.org/game-login/" };
        SettingsManager.SetValue("gameclient", "loginurl", current);

        Assert.Equal(debug, LoginState.IsDebugServer());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unsafe_login_address_is_neither_stored_nor_read_back_and_is_logged_once(bool remote)
    {
        if (remote)
        {
            EnableRemote("""{ "client_gameclient_loginurl": "http://remote.example/game-login/" }""");
        }
        else
        {
            PlayerPrefs.SetString("client_gameclient_loginurl", "http://stored.example/game-login/");
        }

        SettingsManager.SetValue("gameclient", "loginurl", "http://written.example/game-login/");
        Assert.Equal("d", SettingsManager.GetValue("gameclient", "loginurl", "d"));
        Assert.Equal("d", SettingsManager.GetValue("gameclient", "loginurl", "d"));

        // One write and two reads meet an http address, yet only two error lines are expected, so
        // repeating the read must not repeat the message.
        Assert.Equal(2, services.Sink.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Message.Contains("login address", StringComparison.Ordinal)));
        Assert.NotEqual("http://written.example/game-login/", PlayerPrefs.GetString("client_gameclient_loginurl"));
    }

    [Fact]
    public void The_library_settings_persist_in_their_own_namespace_even_with_remote_configuration_on()
    {
        EnableRemote("{}");
        Assert.True(FirebaseRemote.Enabled);

        Assert.True(SettingsManager.WriteLibraryValue("lastUserId", "user-7"));

        Assert.Equal("user-7", SettingsManager.ReadLibraryValue("lastUserId"));
        // Reading the file through a new store shows that the value was saved under the library
        // prefix and not merely held in memory.
        Assert.Equal("user-7", new PreferenceStore(PlayerPrefs.Current.FilePath).GetString(SettingsManager.LibraryPrefix + "lastUserId"));
        // The ordinary lookup, even with a group called native, must not see the library's value.
        Assert.Equal(string.Empty, SettingsManager.GetValue("native", "lastUserId", string.Empty));
    }
}
