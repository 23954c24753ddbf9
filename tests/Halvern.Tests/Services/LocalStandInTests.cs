/*
 * Tests the smaller local services directly, without the full start-up sequence. Analytics and
 * crash records go to files of JSON lines that are read back here, device settings come from a
 * JSON file with values set by the host on top, and a failed bootstrap must keep the wrappers that
 * depend on it from starting.
 */
using Services;
using Services.Backend;
using Services.Device;

namespace Halvern.Tests.Services;

/// <summary>The small stand-ins: collection before consent, push tokens, device settings and their failure paths.</summary>
public sealed class LocalStandInTests : IDisposable
{
    private readonly ServiceFixture services = new();

    public void Dispose() => services.Dispose();

    [Fact]
    public void Analytics_and_crash_reports_keep_nothing_before_collection_is_on_then_typed_json_lines()
    {
        // Entries made before collection is switched on are dropped, not held back: later the
        // files contain only the single entry logged afterwards.
        services.Analytics.LogEvent("early");
        services.CrashReporter.Log("early");
        Assert.Empty(ServiceFixture.Records(services.Analytics.FilePath));
        Assert.Empty(ServiceFixture.Records(services.CrashReporter.FilePath));

        services.Analytics.SetAnalyticsCollectionEnabled(true);
        services.CrashReporter.SetCrashlyticsCollectionEnabled(true);
        // One parameter each of floating-point, integer and text type, to show that numbers are
        // written as JSON numbers and not as strings; GetDouble and GetInt64 would throw on a
        // string.
        services.Analytics.LogEvent("bg_download_end", AnalyticsParameter.Of("duration", 1.5), AnalyticsParameter.Of("retry", 2L), AnalyticsParameter.Of("from", "intro"));
        services.CrashReporter.Log("Low memory Warning");

        var record = Assert.Single(ServiceFixture.Records(services.Analytics.FilePath));
        var parameters = record.GetProperty("parameters");
        Assert.Equal(1.5, parameters.GetProperty("duration").GetDouble());
        Assert.Equal(2, parameters.GetProperty("retry").GetInt64());
        Assert.Equal("intro", parameters.GetProperty("from").GetString());
        Assert.Equal("Low memory Warning", Assert.Single(ServiceFixture.Records(services.CrashReporter.FilePath)).GetProperty("name").GetString());
    }

    [Fact]
    public void The_records_file_rotates_at_its_limit()
    {
        var file = new JsonLinesFile(services.Persistent, "small", limitBytes: 64);

        // Each record is about 30 characters, so ten come to some 300, far over the limit of 64
        // bytes. The current file must therefore have been rotated, leaving a previous file
        // behind.
        for (var i = 0; i < 10; i++)
        {
            file.Append("{\"n\":" + i + ",\"pad\":\"xxxxxxxxxxxxxxxx\"}");
        }

        Assert.True(new FileInfo(file.Path).Length <= 64);
        Assert.True(File.Exists(file.PreviousPath));
    }

    [Fact]
    public void Device_settings_read_host_values_over_the_file_and_refuse_a_broken_file_with_its_path()
    {
        File.WriteAllText(Path.Combine(services.Persistent, LocalDeviceSettings.FileName), """{ "loginurl": "https://a.example/", "other": "1" }""");
        var settings = new LocalDeviceSettings(services.Persistent);
        // The value set here wins over the "1" in the file, while "loginurl", which isn't set,
        // still comes from the file. An unknown key gives an empty string, not null.
        settings.Set("other", "2");

        Assert.Equal("https://a.example/", settings.GetValue("loginurl"));
        Assert.Equal("2", settings.GetValue("other"));
        Assert.Equal(string.Empty, settings.GetValue("missing"));

        // This is well-formed JSON, but a number where a string is expected still counts as a
        // broken file.
        File.WriteAllText(Path.Combine(services.Persistent, LocalDeviceSettings.FileName), """{ "loginurl": 5 }""");
        var broken = Assert.Throws<ServiceException>(() => new LocalDeviceSettings(services.Persistent).GetValue("loginurl"));
        Assert.Contains(LocalDeviceSettings.FileName, broken.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_bootstrap_answers_false_and_leaves_every_wrapper_refusing()
    {
        // Armed before Init, so the only start in this test fails.
        services.Bootstrap.Hook.Fail("Init");
        bool? answer = null;

        FirebaseManager.Init(ok => answer = ok);
        services.Host.Step(2);

        // The assertion also rejects null, so it proves that the callback ran and answered false.
        Assert.False(answer);
        Assert.False(FirebaseManager.IsInitialized);
        Assert.Throws<ServiceException>(() => FirebaseDynamicLinks.Init("id", "web", "links"));
        Assert.Throws<ServiceException>(() => FirebaseRemote.Init(new Dictionary<string, object>()));
    }
}
