/*
 * Covers push registration, token delivery and the handling of incoming messages, all driven by
 * stepping the host's frames. The back end has to be started first, otherwise registration throws.
 * Token callbacks and messages surface while a frame is stepped, so the tests look at the results
 * both before and after a step.
 */
using Services;
using Services.Backend;
using Services.Notifications;

namespace Halvern.Tests.Services;

public sealed class FirebaseMessagingManagerTests : IDisposable
{
    private readonly ServiceFixture services = new();

    public FirebaseMessagingManagerTests()
    {
    }

    public void Dispose()
    {
        services.Dispose();
    }

    private LocalNotificationPlugin Plugin => (LocalNotificationPlugin)services.Registry.Notifications;

    /// <summary>
    /// Two frames are needed, because the bootstrap's answer is still pending after the first one.
    /// </summary>
    private void Start()
    {
        FirebaseManager.Init(null);
        services.Host.Step(2);
    }

    [Fact]
    public void Registration_is_refused_before_the_back_end_started()
    {
        var refusal = Assert.Throws<ServiceException>(() => FirebaseMessagingManager.RegisterNotifications(_ => { }));

        Assert.Equal(FirebaseAuthentication.NotStartedMessage, refusal.Message);
        Assert.False(FirebaseMessagingManager.Enabled);
    }

    [Fact]
    public void Token_waiters_hear_the_first_token_once_and_never_a_refresh()
    {
        Start();
        var early = new List<string>();
        var second = new List<string>();
        var late = new List<string>();

        FirebaseMessagingManager.RegisterNotifications(early.Add);
        FirebaseMessagingManager.RegisterNotifications(second.Add);
        Assert.Empty(early);
        services.Host.Step(2);
        // This caller registers once the token is already known and before the refresh, so it must
        // receive the same first token as the two that waited for it.
        FirebaseMessagingManager.RegisterNotifications(late.Add);
        services.Messaging.RefreshToken();
        services.Host.Step(1);

        Assert.Single(early);
        Assert.Equal(early, second);
        Assert.Equal(early, late);
        Assert.NotEqual(early[0], FirebaseMessagingManager.Token);
        // Three calls to RegisterNotifications lead to a single registration at the service.
        Assert.Equal(1, services.Messaging.Registrations);
    }

    [Fact]
    public void The_token_is_stable_across_starts_of_the_device()
    {
        Start();
        string? first = null;
        FirebaseMessagingManager.RegisterNotifications(t => first = t);
        services.Host.Step(2);

        // A second instance over the same folder plays the part of a restarted app. The handler is
        // attached before registration is switched on, so that the token it triggers isn't missed.
        var restarted = new LocalPushMessaging(services.Persistent);
        string? again = null;
        restarted.TokenReceived += t => again = t;
        restarted.TokenRegistrationOnInitEnabled = true;
        services.Host.Step(1);

        Assert.NotNull(first);
        Assert.Equal(first, again);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_message_reaches_the_main_thread_shows_its_notification_part_and_is_passed_on(bool withNotification)
    {
        Start();
        FirebaseMessagingManager.RegisterNotifications(null);
        var mainThread = Environment.CurrentManagedThreadId;
        var seenOn = new List<int>();
        FirebaseMessagingManager.onMessageReceived += _ => seenOn.Add(Environment.CurrentManagedThreadId);
        var message = new PushMessage(new Dictionary<string, string> { ["origin"] = "zendesk" },
            withNotification ? new PushNotification("New reply", "We answered your ticket") : null);

        // Raise has returned before any frame is stepped, so the empty list below proves that the
        // message is queued for the next frame and not delivered inside the raising call.
        Task.Run(() => services.Messaging.Raise(message)).Wait();
        Assert.Empty(seenOn);
        services.Host.Step(1);

        Assert.Equal(new[] { mainThread }, seenOn);
        if (withNotification)
        {
            var shown = Assert.Single(Plugin.Scheduled);
            // The ticker repeats the body text, which is why the same sentence is expected twice.
            Assert.Equal(("New reply", "We answered your ticket", "We answered your ticket", "notification_icon"), (shown.Title, shown.Text, shown.Ticker, shown.Icon));
        }
        else
        {
            Assert.Empty(Plugin.Scheduled);
        }
    }
}
