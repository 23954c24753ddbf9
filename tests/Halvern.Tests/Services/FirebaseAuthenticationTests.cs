/*
 * Tests the static FirebaseAuthentication against a scripted service: the events a state report
 * raises, the single outcome of a sign-in, and the errors given before Init or without a user. The
 * constructor puts the script into the registry before it starts FirebaseManager, and each test
 * calls FirebaseAuthentication.Init itself. From there a test sets CurrentUser and calls Report to
 * play a state change, or calls Finish to complete a sign-in at a moment of its choosing.
 */
using Services;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class FirebaseAuthenticationTests : IDisposable
{
    private readonly ServiceFixture services = new();
    private readonly ScriptedAuthentication auth = new();
    private readonly List<string> events = new();

    public FirebaseAuthenticationTests()
    {
        var local = services.Registry;
        // Only the authentication is exchanged; the other services stay those of the fixture.
        ServiceRegistry.Current = new ServiceRegistry(local.Bootstrap, auth, local.RemoteConfiguration, local.Analytics, local.CrashReporter,
            local.Messaging, local.DynamicLinks, local.Attribution, local.SupportDesk, local.DeviceSettings, local.Notifications);
        FirebaseManager.Init(null);
        services.Host.Step(2);
    }

    public void Dispose()
    {
        services.Dispose();
    }

    /// <summary>
    /// Called after Init, so the list holds only what the report under test raises, in the order it
    /// was raised.
    /// </summary>
    private void Listen()
    {
        FirebaseAuthentication.OnUserUpdated += () => events.Add("updated");
        FirebaseAuthentication.OnUserLogin += () => events.Add("login");
        FirebaseAuthentication.OnUserLogout += () => events.Add("logout");
        FirebaseAuthentication.OnAuthStateChanged += () => events.Add("state");
    }

    /// <summary>
    /// Going from u1 to u2 raises a login without a logout before it. A new object with the same id
    /// counts as an update but not as a login, and the very same object raises only the state
    /// event.
    /// </summary>
    public static TheoryData<string?, string?, bool, string> Reports => new()
    {
        { null, null, false, "state" },
        { null, "u1", false, "updated login state" },
        { "u1", null, false, "updated logout state" },
        { "u1", "u2", false, "updated login state" },
        { "u1", "u1", false, "updated state" },
        { "u1", "u1", true, "state" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_state_report_updates_the_cache_and_raises_the_events_of_its_case(string? before, string? after, bool sameObject, string expected)
    {
        var first = before is null ? null : new BackendUser(before, true);
        auth.CurrentUser = first;
        FirebaseAuthentication.Init();
        Listen();

        // Without sameObject a new instance is made even for an equal id, because the update is
        // decided by reference.
        auth.CurrentUser = sameObject ? first : after is null ? null : new BackendUser(after, true);
        auth.Report();

        Assert.Equal(expected, string.Join(" ", events));
        Assert.Same(auth.CurrentUser, FirebaseAuthentication.CurrentUser);
    }

    /// <summary>
    /// Both cancelled rows finish without an error, which shows that cancellation wins over a
    /// success that arrives later.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "cancelled")]
    [InlineData(false, true, false, "cancelled")]
    [InlineData(false, false, true, "failed")]
    [InlineData(false, false, false, "success")]
    public void A_sign_in_reports_cancellation_before_success_or_failure(bool cancelBefore, bool cancelDuring, bool fails, string expected)
    {
        FirebaseAuthentication.Init();
        using var cancel = new CancellationTokenSource();
        if (cancelBefore)
        {
            cancel.Cancel();
        }
        var outcomes = new List<string>();

        FirebaseAuthentication.SignInAnomymously(() => outcomes.Add("success"),
            e => outcomes.Add(e is OperationCanceledException ? "cancelled" : "failed"), cancel.Token);
        if (cancelDuring)
        {
            cancel.Cancel();
        }
        // For a token cancelled beforehand the outcome may already be there; the comparison below
        // then also shows that finishing adds no second one.
        auth.Finish(fails ? new FirebaseException(17, "refused") : null);

        Assert.Equal(new[] { expected }, outcomes);
    }

    [Fact]
    public void Tokens_need_a_start_and_a_user()
    {
        var errors = new List<string>();
        // The first two calls come before Init and fail for that reason. The third comes after it
        // and fails because the script has no current user. A "token" entry would mean that a call
        // got through.
        FirebaseAuthentication.GetToken(_ => errors.Add("token"), e => errors.Add(e.Message));
        FirebaseAuthentication.SignInAnomymously(null, e => errors.Add(e.Message), CancellationToken.None);
        FirebaseAuthentication.Init();
        FirebaseAuthentication.GetToken(_ => errors.Add("token"), e => errors.Add(e.Message));

        Assert.Equal(new[] { "FIrebase not initialized", "FIrebase not initialized", "No User Logged In" }, errors);
    }

    /// <summary>An authentication service whose user and answers the test sets.</summary>
    private sealed class ScriptedAuthentication : IAuthentication
    {
        /// <summary>
        /// Holds the callback of the latest sign-in until Finish runs it; a new sign-in replaces
        /// it.
        /// </summary>
        private Action<Exception?>? pending;

        public bool IsInitialized { get; private set; }

        public BackendUser? CurrentUser { get; set; }

        public event Action? StateChanged;

        public void Init() => IsInitialized = true;

        public void Report() => StateChanged?.Invoke();

        /// <summary>
        /// Does nothing if no sign-in ever reached the service.
        /// </summary>
        public void Finish(Exception? failure) => pending?.Invoke(failure);

        public void SignInAnonymously(Action<Exception?> done) => pending = done;

        public void SignInWithCustomToken(string token, Action<Exception?> done) => pending = done;

        /// <summary>
        /// Answers at once, so an error from GetToken must come from the checks made before this
        /// call.
        /// </summary>
        public void GetIdToken(bool refresh, Action<string?, Exception?> done) => done("token", null);
    }
}
