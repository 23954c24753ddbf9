/*
 * Tests the start-up operation that brings up the back end, authentication and remote
 * configuration, and the consent step that then starts attribution, push and data collection. The
 * operation is polled with MoveNext while the host steps frames, and reports through Done,
 * IsFaulted, Error and Progress. Back-end and authentication failures fault it, whereas missing
 * remote configuration doesn't. The effects of consent are read back from the local services'
 * counters and record files.
 */
using Engine.Diagnostics;
using Halvern.Manager;
using Kestrune.Debugging;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class ServiceInitialisationTests : IDisposable
{
    private const string Production = "https://login.example.org/game-login/";

    private readonly ServiceFixture services = new();

    public ServiceInitialisationTests()
    {
        // The fixture's field initialiser has already run by now. That order matters, because its
        // constructor resets DeploymentSettings and would wipe this address.
        DeploymentSettings.Current = new DeploymentSettings { ProductionLoginUrl = Production };
    }

    public void Dispose() => services.Dispose();

    private ServiceInitialisation Start()
    {
        var operation = new ServiceInitialisation();
        // Steps a frame only while the operation asks for more. The cap of ten makes an operation
        // that never ends fail an assertion instead of hanging the run.
        for (var frame = 0; frame < 10 && operation.MoveNext(); frame++)
        {
            services.Host.Step(1);
        }
        return operation;
    }

    [Fact]
    public void A_failed_back_end_start_is_done_and_faulted_with_no_progress()
    {
        // Must be armed before Start, which runs the bootstrap. A faulted operation still counts
        // as done, so a caller has to check IsFaulted and not Done alone.
        services.Bootstrap.Hook.Fail("Init");

        var operation = Start();

        Assert.True(operation.Done);
        Assert.True(operation.IsFaulted);
        Assert.Equal("Failed to initialize Firebase", operation.Error);
        Assert.Equal(0f, operation.Progress);
        Assert.False(operation.MoveNext());
    }

    [Fact]
    public void A_failed_authentication_start_faults_with_its_message()
    {
        services.Authentication.Hook.Fail("Init", "no key store");

        var operation = Start();

        Assert.True(operation.IsFaulted);
        // The error joins a fixed prefix with the cause, so both parts are checked.
        Assert.StartsWith("Failed to initialize Firebase Auth : ", operation.Error, StringComparison.Ordinal);
        Assert.Contains("no key store", operation.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_remote_configuration_the_start_up_still_completes_and_settings_stay_local()
    {
        var operation = new ServiceInitialisation();
        Assert.True(operation.MoveNext());
        // No frame has been stepped yet, so progress is still zero.
        Assert.Equal(0f, operation.Progress);

        services.Host.Step(2);

        Assert.True(operation.Done);
        Assert.False(operation.IsFaulted, operation.Error);
        Assert.Equal(1f, operation.Progress);
        Assert.False(operation.MoveNext());
        Assert.True(services.Authentication.IsInitialized);
        // No configuration file was written, so the remote part couldn't start. The operation
        // treats that as tolerable: it completes without a fault and remote values stay disabled.
        Assert.False(FirebaseRemote.Enabled);
        Assert.Throws<NotImplementedException>(() => operation.Run());
    }

    [Theory]
    [InlineData("https://staging.example.org/game-login/", "https://staging.example.org/game-login/")]
    [InlineData("http://127.0.0.1:8091/game-login/", "http://127.0.0.1:8091/game-login/")]
    [InlineData("http://staging.example.org/game-login/", Production)]
    [InlineData("ftp://127.0.0.1/game-login/", Production)]
    [InlineData("", Production)]
    public void The_device_login_address_is_the_default_only_when_it_is_safe(string native, string expected)
    {
        // Both the device address and the configuration file must exist before Start, which turns
        // the chosen address into the remote default read below.
        services.DeviceSettings.Set("loginurl", native);
        services.WriteRemoteConfig("{}");

        Start();

        Assert.Equal(expected, ServiceInitialisation.GetDefaultLoginUrl());
        Assert.True(FirebaseRemote.Enabled);
        Assert.Equal(expected, FirebaseRemote.GetValue<string>(ServiceInitialisation.LoginUrlKey));
        var refusals = services.Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("login address", StringComparison.Ordinal));
        // Plain http passes for the loopback address but not for "staging.example.org", and ftp is
        // refused even on loopback. A refused address falls back to production and logs one error;
        // an empty one falls back silently, giving a count of 0.
        Assert.Equal(native.Length != 0 && expected == Production ? 1 : 0, refusals);
    }

    [Fact]
    public void The_profiles_address_sits_beside_the_login_server()
    {
        services.DeviceSettings.Set("loginurl", "http://127.0.0.1:8091/game-login/");

        // Scheme and host are taken from the login address, while the port and path are those of
        // the profiles service.
        Assert.Equal("http://127.0.0.1:8914/game-profiles/", ServiceInitialisation.GetDefaultProfilesUrl());
    }

    [Fact]
    public void Consent_twice_starts_attribution_and_push_once_and_turns_collection_on()
    {
        var operation = Start();

        operation.ComplianceAccepted();
        // The repeated call must have no further effect; the counters and the single
        // "build_number" record below would show a second run.
        operation.ComplianceAccepted();
        services.Host.Step(2);

        Assert.Equal(1, services.Attribution.Starts);
        Assert.Equal(1, services.Messaging.Registrations);
        Assert.True(services.Analytics.CollectionEnabled);
        // The push token arrives on a later frame and is handed on to attribution, hence the two
        // frames stepped after consent.
        Assert.NotEmpty(services.Attribution.NotificationToken);
        var property = Assert.Single(ServiceFixture.Records(services.Analytics.FilePath), r => r.GetProperty("kind").GetString() == "userProperty");
        Assert.Equal("build_number", property.GetProperty("name").GetString());
    }

    [Fact]
    public void Consent_before_the_back_end_started_swallows_the_refused_push_registration()
    {
        var operation = new ServiceInitialisation();

        // Consent comes before any frame has run, so push registration is refused. Attribution
        // still starts, and the refusal neither faults the operation nor is made up for once the
        // back end is running.
        operation.ComplianceAccepted();
        services.Host.Step(2);

        // The test never calls MoveNext, so the host's frames alone carry the operation to its
        // end.
        Assert.True(operation.Done);
        Assert.False(operation.IsFaulted, operation.Error);
        Assert.Equal(1, services.Attribution.Starts);
        Assert.Equal(0, services.Messaging.Registrations);
        Assert.Empty(services.Attribution.NotificationToken);
    }

    [Theory]
    [InlineData("""{ "af_status": "Organic", "media_source": "web", "ad_id": "", "adset": "a1", "other": "x" }""", "af_status=Organic,media_source=web,adset=a1")]
    [InlineData("""{ "campaign": "spring", "campaign_id": 42 }""", "campaign=spring,campaign_id=42")]
    [InlineData("""[ "not", "an", "object" ]""", "")]
    [InlineData("not json at all", "")]
    public void Conversion_data_sets_the_known_non_empty_keys_and_anything_else_is_ignored(string data, string expected)
    {
        var operation = Start();
        // Conversion data is raised only after consent, which is what starts attribution.
        operation.ComplianceAccepted();

        services.Attribution.RaiseConversionData(data);

        // The "build_number" property comes from consent and not from the conversion data, so it
        // is filtered out. What remains is compared in order.
        var properties = ServiceFixture.Records(services.Analytics.FilePath)
            .Where(r => r.GetProperty("kind").GetString() == "userProperty")
            .Select(r => r.GetProperty("name").GetString() + "=" + r.GetProperty("value").GetString())
            .Where(p => !p.StartsWith("build_number=", StringComparison.Ordinal))
            .ToList();
        var expectedProperties = expected.Length == 0 ? new List<string>() : expected.Split(',').ToList();
        if (expected.Length != 0)
        {
            // The attribution id is recorded last, and only when the data set at least one
            // property. In the first case the empty "ad_id" and the unknown "other" are dropped,
            // leaving three properties plus the id; in the second, the number 42 is recorded as
            // text.
            expectedProperties.Add("AppsFlyer_ID=" + services.Attribution.AttributionId);
        }
        Assert.Equal(expectedProperties, properties);
    }

    [Fact]
    public void Exceptions_logged_after_the_start_reach_the_crash_reporter()
    {
        var operation = Start();
        // Needed before logging, because the crash reporter keeps nothing until its collection is
        // switched on.
        operation.ComplianceAccepted();

        DebugLogger.LogException(new InvalidOperationException("kaboom"));

        var record = Assert.Single(ServiceFixture.Records(services.CrashReporter.FilePath), r => r.GetProperty("kind").GetString() == "exception");
        Assert.Equal("kaboom", record.GetProperty("message").GetString());
    }
}
