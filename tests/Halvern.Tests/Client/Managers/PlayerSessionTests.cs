/*
 * Checks what the player session builds at login, keeps across a logout and does when the
 * application pauses. xUnit makes a new instance of the class for each test, so each body starts
 * with its own fixture, already logged in and in the lobby state. A test changes preferences or
 * the saved player, steps the host, and then reads the save file, the notification plugin or the
 * session that follows.
 */
using Engine.Core;
using Halvern.Manager;

namespace Halvern.Tests.Client.Managers;

public sealed class PlayerSessionTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Login_creates_the_managers_in_order_behind_their_interfaces()
    {
        var session = fixture.Session;

        var components = session.gameObject.GetComponents<Behaviour>().Select(c => c.GetType().Name).ToArray();
        // The whole ordered array is compared, so adding, removing or reordering a Behaviour on
        // the session object fails here.
        Assert.Equal(new[] { nameof(PlayerSession), nameof(LobbyManager), nameof(ShopManager), nameof(QuestManager), nameof(LocalNotifications), nameof(RattingManager) }, components);
        Assert.Same(session.rewardManager, session.cardManager);
        Assert.Same(session.playerManager, session.leaderboardManager);
        // Three interface members share one component, the one SessionFixture casts to
        // LobbyManager, so replacing one of them alone breaks this identity.
        Assert.Same(session.mailManager, session.playerManager);
        Assert.Equal("session", session.gameObject.name.ToLowerInvariant());
        Assert.True(File.Exists(session.prefsManager.SavePath));
        Assert.Equal(250u, session.prefsManager.PlayerData!.gold);
        Assert.Equal("chest04", session.prefsManager.RewardsData!.rewards[0].assetId);
        Assert.Same(session, PluginManager.instance!.currentSession);
        Assert.Equal((1, 60, false), (Engine.Platform.Application.vSyncCount, Engine.Platform.Application.targetFrameRate, Engine.Inputs.Input.multiTouchEnabled));
        // The library keeps its last user through the client's settings callbacks.
        Assert.Equal("dev-user", Engine.Storage.PlayerPrefs.GetString(SettingsManager.LibraryPrefix + "lastUserId"));
    }

    [Fact]
    public void Logout_saves_the_preferences_and_the_next_login_reads_them()
    {
        // Held in a local because fixture.Session reads the current session anew and returns
        // another object after the second login.
        var first = fixture.Session;
        first.prefsManager.Sound = false;
        first.prefsManager.TryHero = 812;

        fixture.Shell.Driver.Do("back to the login screen", () => Assert.NotEqual(0, ShellFixture.Call("EnterLoginScreen")))
            .Until("logged out", () => PluginManager.instance!.currentSession is null, 3);
        // The cleared currentSession does not show that the component is gone, so one more frame
        // passes before its life is checked.
        fixture.Step();
        Assert.False(EngineObject.IsAlive(first));
        fixture.Until("login state", () => PluginManager.MachineState == "login");
        fixture.LogIn();

        Assert.NotSame(first, fixture.Session);
        Assert.False(fixture.Session.prefsManager.Sound);
        Assert.Equal(812ul, fixture.Session.prefsManager.TryHero);
    }

    [Fact]
    public void A_pause_saves_the_preferences_and_schedules_the_notifications()
    {
        var session = fixture.Session;
        session.prefsManager.Music = false;
        Engine.Storage.PlayerPrefs.SetInt(LocalNotifications.PermissionKey, 1);
        var plugin = (global::Services.Notifications.LocalNotificationPlugin)global::Services.ServiceRegistry.Current.Notifications;
        fixture.Prepare(s =>
        {
            s.Rewards[1].Chest = 420;
            s.Rewards[1].IsLocked = false;
            // The chest starts its 600 second cooldown at the current server time, so its opening
            // still lies ahead when the pause comes.
            s.Rewards[1].CreationMs = new DateTimeOffset(PluginManager.ServerTime).ToUnixTimeMilliseconds();
            s.Rewards[1].CooldownSeconds = 600;
        });

        fixture.Shell.Host.SetPaused(true);
        fixture.Step();

        Assert.Contains("\"music\":false", File.ReadAllText(session.prefsManager.SavePath), StringComparison.Ordinal);
        Assert.Contains(plugin.Scheduled, n => n.Title == Kestrune.Localisation.Localisation.GetLocaleText("gui", "notification_chestopen_title", "text"));

        fixture.Shell.Host.SetPaused(false);
        fixture.Step();

        // Resuming empties the plugin's list again, so a notification scheduled by the pause does
        // not outlive it.
        Assert.Empty(plugin.Scheduled);
    }
}
