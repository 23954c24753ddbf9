/*
 * Checks which reminders LocalNotifications schedules, when they are due and how they are cleared,
 * by reading the records of LocalNotificationPlugin. Prepare puts chests into the server state and
 * sets the clock offset; Pause then registers the reminders and returns each title with its delay
 * in whole seconds. The ids of scheduled reminders are also kept in PlayerPrefs under IdsKey, and
 * clearing removes both. Nothing is scheduled unless PermissionKey is set, so the constructor sets
 * it for every test.
 */
using Engine.Storage;
using Engine.Timing;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Kestrune.Localisation;
using Services;
using Services.Notifications;

namespace Halvern.Tests.Notifications;

/// <summary>The reminders of a logged-in player, read back from the notification plugin's records.</summary>
public sealed class LocalNotificationsTests : IDisposable
{
    private const ulong Chest = 420;
    private readonly SessionFixture session = new SessionFixture().LogIn();

    /// <summary>
    /// Runs after the field initialisers, so the session is already logged in when the permission
    /// is written.
    /// </summary>
    public LocalNotificationsTests() => PlayerPrefs.SetInt(LocalNotifications.PermissionKey, 1);

    public void Dispose() => session.Dispose();

    private LocalNotificationPlugin Plugin => (LocalNotificationPlugin)ServiceRegistry.Current.Notifications;

    private LocalNotifications Notifications => session.Session.localNotifications;

    private static string Gui(string id) => Localisation.GetLocaleText("gui", id, "text");

    /// <summary>Slots as (slot, locked, seconds from server time to its end); no quests due.</summary>
    private void Prepare(long offsetMs, params (int Slot, bool Locked, double EndInSeconds)[] chests)
    {
        // The server's clock is the device's plus the offset, and the chests' creation times are
        // written in server time.
        var serverNowMs = (long)(Time.UtcNow.AddMilliseconds(offsetMs) - DateTime.UnixEpoch).TotalMilliseconds;
        session.Prepare(state =>
        {
            // Empties every slot first, so that only the chests a test names can cause a reminder.
            foreach (var slot in state.Rewards)
            {
                slot.Clear();
            }
            foreach (var (index, locked, end) in chests)
            {
                // Half a second more, so the few frames until the pause never cut the delay below the whole second.
                state.Rewards[index].Chest = Chest;
                state.Rewards[index].CreationMs = serverNowMs;
                state.Rewards[index].CooldownSeconds = (float)(end + 0.5);
                state.Rewards[index].IsLocked = locked;
            }
            foreach (var list in state.Quests)
            {
                list.NextSeconds = 0;
            }
        });
        // Tells the client the same offset, which it needs to turn chest ends back into device
        // time.
        PluginManager.FrameStats!.utcOffset = offsetMs;
    }

    /// <summary>
    /// Registers directly instead of pausing the host. The cast cuts off the fraction of a second,
    /// so a delay of 1800.4 s reads 1800.
    /// </summary>
    private List<(string Title, long Delay)> Pause()
    {
        Notifications.RegisterNotifications();
        var now = Time.UtcNow;
        return Plugin.Scheduled.Select(n => (n.Title, (long)(n.DueUtc - now).TotalSeconds)).ToList();
    }

    /// <summary>
    /// Two reminders come with every pause, one hour short of 3 and of 7 days: 71 h and 167 h.
    /// </summary>
    private static (string, long)[] ComeBack => [(Gui("notification_comeback_title"), 71 * 3600), (Gui("notification_comeback_title"), 167 * 3600)];

    [Fact]
    public void One_reminder_is_due_in_whole_seconds_a_local_date_alike_and_a_past_one_not_at_all()
    {
        Notifications.ClearNotifications();
        var now = Time.UtcNow;
        // Fractions are cut, not rounded: 90.7 s gives 90. The local date below must give 60 in
        // any time zone, and the past one must leave no record.
        Notifications.RegisterLocalNotification("Chest", "Ready", now.AddSeconds(90.7));
        Notifications.RegisterLocalNotification("Local", "Ready", now.AddSeconds(60.2).ToLocalTime());
        Notifications.RegisterLocalNotification("Past", "Ready", now.AddSeconds(-5));

        Assert.Equal([("Chest", 90L), ("Local", 60L)], Plugin.Scheduled.Select(n => (n.Title, (long)(n.DueUtc - now).TotalSeconds)));
        Assert.All(Plugin.Scheduled, n => Assert.Equal(("Ready", "Ready", LocalNotifications.SmallIcon), (n.Text, n.Ticker, n.Icon)));
        // The ids are kept as text, in the order of scheduling.
        Assert.Equal(Plugin.Scheduled.Select(n => n.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), Notifications.CreatedNotifications);
    }

    [Fact]
    public void Without_chests_only_the_come_back_reminders_are_scheduled()
    {
        Prepare(0);

        Assert.Equal(ComeBack, Pause());
        Assert.Equal(string.Join(";", Plugin.Scheduled.Select(n => n.Id)), PlayerPrefs.GetString(LocalNotifications.IdsKey));
    }

    [Fact]
    public void Locked_chests_with_none_unlocking_give_one_nudge_two_seconds_after_the_pause()
    {
        // Two locked chests still give a single nudge, because it is about the lack of an
        // unlocking chest and not about each one.
        Prepare(0, (0, true, 600), (2, true, 600));

        Assert.Equal(new[] { (Gui("notification_nochestunlocking_title"), 2L) }.Concat(ComeBack), Pause());
    }

    [Fact]
    public void An_unlocking_chest_is_due_at_its_end_in_device_time_and_rules_out_the_nudge()
    {
        // The server clock is 5 s ahead. The chest must still be due 1800 s after the device's
        // now; leaving out the offset would give 1805. The locked chest in slot 2 would call for a
        // nudge if slot 1 were not unlocking.
        Prepare(5000, (1, false, 1800), (2, true, 600));

        var scheduled = Pause();

        Assert.Equal(new[] { (Gui("notification_chestopen_title"), 1800L) }.Concat(ComeBack), scheduled);
        var text = Plugin.Scheduled[0].Text;
        // The placeholder in the text is filled with the localised name of the chest item, found
        // through its asset id.
        Assert.Equal(Gui("notification_chestopen").Replace("{0}", Localisation.GetLocaleText("item", session.Session.rewardManager.GetRewards()!.rewards[1].assetId + "_name", "text"), StringComparison.Ordinal), text);
        Assert.Equal(text, Plugin.Scheduled[0].Ticker);
        Assert.Equal("notification_icon", Plugin.Scheduled[0].Icon);
    }

    /// <summary>
    /// Slot 4 holds the free chest and slot 5 the star chest, each with its own title. A timer that
    /// ended 60 s ago gives no reminder. In the last case the ended chest is not locked, so it
    /// gives no nudge either.
    /// </summary>
    [Theory]
    [InlineData(4, 3600, "notification_freechest_title", true)]
    [InlineData(4, -60, "notification_freechest_title", false)]
    [InlineData(5, 3600, "notification_starchest_title", true)]
    [InlineData(0, -60, "notification_nochestunlocking_title", false)]
    public void Ended_timers_give_no_reminder(int slot, double end, string title, bool scheduled)
    {
        Prepare(0, (slot, false, end));

        Assert.Equal(scheduled, Pause().Any(n => n.Title == Gui(title)));
    }

    [Fact]
    public void Without_the_permission_nothing_is_scheduled_but_earlier_reminders_are_cleared()
    {
        Prepare(0);
        // Schedules once with the permission, so there is something for the second pause to clear.
        Pause();
        PlayerPrefs.DeleteKey(LocalNotifications.PermissionKey);

        Assert.Empty(Pause());
        Assert.False(PlayerPrefs.HasKey(LocalNotifications.IdsKey));
    }

    [Fact]
    public void Clearing_cancels_the_stored_ids_that_are_numbers_then_everything()
    {
        // The middle entry is not a number and must be skipped without stopping the ones after it.
        PlayerPrefs.SetString(LocalNotifications.IdsKey, "12;x;40");
        var before = Plugin.CancelAllCount;

        Notifications.ClearNotifications();

        Assert.Equal(new[] { 12, 40 }, Plugin.Cancelled);
        // The general cancel runs once as well, which also reaches reminders whose ids were not
        // stored.
        Assert.Equal(before + 1, Plugin.CancelAllCount);
        Assert.False(PlayerPrefs.HasKey(LocalNotifications.IdsKey));
    }

    [Fact]
    public void A_pause_schedules_the_reminders_into_the_plugin_file_and_a_resume_clears_them()
    {
        Prepare(0, (0, true, 600));

        // Goes through the host's pause instead of the direct call, which shows that the client
        // reacts to the pause itself.
        session.Shell.Host.SetPaused(true);
        Assert.NotEmpty(Plugin.Scheduled);
        Assert.Contains("notification_icon", File.ReadAllText(Plugin.Path), StringComparison.Ordinal);
        Assert.True(PlayerPrefs.HasKey(LocalNotifications.IdsKey));

        session.Shell.Host.SetPaused(false);
        Assert.Empty(Plugin.Scheduled);
        // The file must be emptied along with the list in memory; what remains is an empty JSON
        // array.
        Assert.Equal("[]", File.ReadAllText(Plugin.Path).Trim());
        Assert.False(PlayerPrefs.HasKey(LocalNotifications.IdsKey));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_permission_answer_is_stored_on_the_main_thread_only_when_granted(bool refused, int stored)
    {
        PlayerPrefs.DeleteKey(LocalNotifications.PermissionKey);
        var push = (global::Services.Backend.LocalPushMessaging)ServiceRegistry.Current.Messaging;
        if (refused)
        {
            // Makes the request fail, which the client handles as a refusal.
            push.Hook.Fail("RequestPermissionAsync");
        }

        // A refusal writes no key, so the logged warning is the sign the wait below looks for in
        // that case.
        var log = new Engine.Diagnostics.RecordingLogSink();
        Engine.Diagnostics.Log.AddSink(log);
        try
        {
            LocalNotifications.RegisterForNotifications();
            // Nothing may be stored yet: the answer is handled on the main thread, and no step has
            // run since the request.
            Assert.False(PlayerPrefs.HasKey(LocalNotifications.PermissionKey));
            // The answer comes on a worker thread and is handled at the next main-thread drain after it.
            global::TestSupport.BackgroundAnswer.Wait("the permission answer", () => session.Step(),
                () => PlayerPrefs.HasKey(LocalNotifications.PermissionKey) || log.Contains(Engine.Diagnostics.LogLevel.Warning, "permission was not granted"));
        }
        finally
        {
            // The sinks belong to the static Log, so one left behind would go on recording in
            // later tests.
            Engine.Diagnostics.Log.RemoveSink(log);
        }

        // After a refusal the key is missing and the default 0 is read.
        Assert.Equal(stored, PlayerPrefs.GetInt(LocalNotifications.PermissionKey, 0));
    }
}
