/*
 * Sends bug reports to a loopback HTTP server and checks what arrives, what is refused before
 * sending and what gets logged. A test builds a BugReporter, turns it into a report with Report,
 * and calls Send to get an operation. Finish then runs that operation and steps the headless host
 * until it is done, while tests of refused settings read the operation straight after Send. The
 * log sink and the fake device are installed through static members, so the constructor sets them
 * before the test body runs.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Imaging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Kestrune.Debugging;
using Kestrune.Tests.Platform;
using TestSupport;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Tests.BugReports;

public sealed class BugReporterTests : IDisposable
{
    /// <summary>
    /// Exactly 32 printable characters without a space, the form the key check accepts. Tests also
    /// search errors and log lines for this text to prove that it does not leak.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789ABCDEF";
    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly RecordingLogSink log = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with its own server,
    /// host and empty log. The default route answers 201, and a test that needs another answer maps
    /// the same path again.
    /// </summary>
    public BugReporterTests()
    {
        Log.AddSink(log);
        server.Map("/issues", LoopbackRoute.Text("{\"id\":1}", 201));
        DeviceSystem.Device = new FakeDevice();
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        server.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_report_posts_its_fields_in_order_with_the_details_table_in_the_description()
    {
        var reporter = new BugReporter(server.Url("/issues"), "halvern/client", ["ana", "bo"], Key);
        var report = reporter.Report("Crash in shop", "Tapped buy twice.");
        report.SetSpec("scene", "lobby");
        report.repoStatus = "main 1234abc";

        // Send only prepares the operation here; the request goes out while Finish runs it.
        var op = Finish(report.Send());

        Assert.False(op.IsFaulted, op.Error);
        Assert.Equal(201, op.Result);
        var sent = Assert.Single(server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.StartsWith("application/json", sent.Header("Content-Type"), StringComparison.Ordinal);
        using var body = JsonDocument.Parse(sent.BodyText);
        // EnumerateObject yields properties in document order, so this fixes the order on the wire
        // as well as the set of names.
        Assert.Equal(["key", "title", "description", "project", "labels", "assignees", "files"], body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Key, body.RootElement.GetProperty("key").GetString());
        Assert.Equal("halvern/client", body.RootElement.GetProperty("project").GetString());
        Assert.Equal(["bug"], body.RootElement.GetProperty("labels").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["ana", "bo"], body.RootElement.GetProperty("assignees").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(0, body.RootElement.GetProperty("files").GetArrayLength());
        var description = body.RootElement.GetProperty("description").GetString()!;
        // The user's text comes first, then a blank line and the table header, with language as
        // the first row.
        Assert.StartsWith("Tapped buy twice.\n\nParam | Value\n --- | --- \nlanguage | ", description, StringComparison.Ordinal);
        Assert.Contains("\ndeviceModel | Model X\n", description, StringComparison.Ordinal);
        Assert.Contains("\nbuildNumber | 7\n", description, StringComparison.Ordinal);
        // Details added with SetSpec follow the built-in rows, and repoStatus closes the text in a
        // fenced block after a blank line.
        Assert.EndsWith("\nscene | lobby\n\n```\nmain 1234abc\n```", description, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_added_details_a_report_still_carries_the_fourteen_device_details_and_ends_with_the_table()
    {
        var report = new BugReporter(server.Url("/issues"), "p", accessKey: Key).Report("t", "d");

        Assert.Equal(
            ["language", "deviceModel", "deviceName", "deviceType", "graphicsDeviceName", "graphicsDeviceVendor", "graphicsDeviceMemory",
             "graphicsDeviceVersion", "operatingSystem", "operatingSystemFamily", "systemMemorySize", "buildNumber", "version", BugReporter.EngineVersionKey],
            report.specs.Select(s => s.Key));
        // With no repoStatus there is no fenced block, so the text stops at the line break after
        // the last table row.
        Assert.EndsWith($"{BugReporter.EngineVersionKey} | {report.specs[^1].Value}\n", report.FullDescription(), StringComparison.Ordinal);
        Assert.Empty(report.assignees);
    }

    /// <summary>
    /// The null case leaves the preference unset, which must count the same as 0. Without agreement
    /// the deviceName row stays in the list with an empty value, so the number of rows does not
    /// depend on consent.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData(0, "")]
    [InlineData(1, "kitchen-pc")]
    public void The_device_name_goes_out_only_when_the_player_agreed_to_the_privacy_terms(int? agreement, string expected)
    {
        if (agreement is { } value)
        {
            PlayerPrefs.SetInt(BugReporter.PrivacyAgreementKey, value);
        }

        var specs = BugReporter.GetSpecs();

        Assert.Equal(expected, specs.Single(s => s.Key == "deviceName").Value);
    }

    [Fact]
    public void A_screenshot_is_attached_as_a_binary_jpeg_picture()
    {
        // One flat colour keeps the JPEG loss small, so the decoded pixel can be compared with a
        // narrow range.
        var shot = new Texture(16, 8, "shot");
        shot.SetPixels(Enumerable.Repeat(new Color32(200, 40, 30, 255), 16 * 8).ToArray());

        var report = new BugReporter(server.Url("/issues"), "p", accessKey: Key).Report("t", "d", shot);

        var file = Assert.Single(report.files);
        Assert.Equal(("screenshot.jpg", true), (file.name, file.isBinary));
        var jpeg = Convert.FromBase64String(file.data);
        // Encoding the same texture again with the same argument must give identical bytes, which
        // ties the attachment to JpegCodec and to the value 50.
        Assert.Equal(JpegCodec.Encode(shot, 50), jpeg);
        var decoded = StbImageSharp.ImageResult.FromMemory(jpeg, StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((16, 8), (decoded.Width, decoded.Height));
        // Three components per pixel are requested, so Data[0] and Data[1] are red and green of
        // the first pixel. JPEG is lossy, hence 200 and 40 are each allowed to be off by 10.
        Assert.InRange(decoded.Data[0], 190, 210);
        Assert.InRange(decoded.Data[1], 30, 50);
    }

    /// <summary>
    /// The third key has the right length, 16 + 1 + 15 = 32, and is refused for the space in its
    /// middle. The second fails on length alone.
    /// </summary>
    [Theory]
    [InlineData("", "no access key is set")]
    [InlineData("short", "the access key is not 32 printable characters")]
    [InlineData("0123456789abcdef 123456789ABCDEF", "the access key is not 32 printable characters")]
    public void Without_a_valid_access_key_nothing_is_sent_and_the_key_is_never_logged(string key, string expected)
    {
        var op = new BugReporter(server.Url("/issues"), "p", accessKey: key).Report("t", "d").Send();

        // The operation is already done although Run was not called, so a caller learns of bad
        // settings without stepping any frames.
        Assert.True(op.Done);
        Assert.False(op.WasSent);
        Assert.Equal("Bug reports are not configured: " + expected, op.Error);
        Assert.Empty(server.Requests);
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, op.Error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first address is absolute but uses plain http; the second has no scheme or host at all.
    /// Both are refused by the time Send returns, so no network is needed.
    /// </summary>
    [Theory]
    [InlineData("http://issues.example/api", "is not https")]
    [InlineData("issues", "is not an absolute address")]
    public void An_address_that_would_carry_the_key_in_the_clear_is_refused(string url, string expected)
    {
        var op = new BugReporter(url, "p", accessKey: Key).Report("t", "d").Send();

        Assert.False(op.WasSent);
        Assert.Contains(expected, op.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_post_faults_with_the_status_and_is_not_retried()
    {
        // Replaces the 201 answer that the constructor mapped for this path.
        server.Map("/issues", LoopbackRoute.Text("denied", 403));
        string? failure = null;
        var send = new BugReporter(server.Url("/issues"), "p", accessKey: Key).Report("t", "d").Send();
        // The callbacks are attached before the operation runs. If the failure callback were not
        // called, failure would stay null and the check for the status would fail.
        send.Then(_ => { }, e => failure = e.Message);

        var op = Finish(send);

        Assert.True(op.IsFaulted);
        Assert.Contains("HTTP 403", failure, StringComparison.Ordinal);
        Assert.DoesNotContain(Key, failure, StringComparison.Ordinal);
        // One recorded request once the operation is done shows that the 403 did not lead to a
        // second post.
        Assert.Single(server.Requests);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_come_from_the_built_in_resource_and_default_to_empty()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Resources"));
        try
        {
            // The Resources folder is still empty here, so a missing settings file has to yield
            // empty settings instead of an exception.
            var readOnly = new DataFolder(folder, "read-only data folder", isReadOnly: true);
            Assert.Equal("", BugReporterSettings.GetSettings(readOnly).AccessKey);

            File.WriteAllText(Path.Combine(folder, "Resources", "BugReporter.json"),
                $$"""{ "url": "https://issues.example/api", "gitlabProject": "7", "assignees": ["ana"], "accessKey": "{{Key}}" }""");
            // The same DataFolder is read again after the file was written, so GetSettings must
            // not hold on to the earlier empty result.
            var settings = BugReporterSettings.GetSettings(readOnly);
            var reporter = BugReporter.FromSettings(settings);

            Assert.Equal(("https://issues.example/api", "7", "ana"), (reporter.URL, reporter.project, reporter.defaultAssignees.Single()));
            // Settings may end up in a log through ToString, so their text must leave the key out.
            Assert.DoesNotContain(Key, settings.ToString(), StringComparison.Ordinal);

            // A number where a string belongs makes the resource invalid. The settings fall back
            // to empty values and the reason goes to the log as an error, so a broken file does
            // not throw.
            File.WriteAllText(Path.Combine(folder, "Resources", "BugReporter.json"), "{ \"url\": 5 }");
            Assert.Equal("", BugReporterSettings.GetSettings(readOnly).URL);
            Assert.True(log.Contains(LogLevel.Error, "Bug reporter settings ignored: Built-in resource \"BugReporter\""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs the operation and steps the host on the test's own thread until it reports Done, then
    /// returns the same instance so that the caller can assert on it. An operation still open after
    /// ten seconds fails the test instead of hanging it.
    /// </summary>
    private BugReportSendOperation Finish(BugReportSendOperation op)
    {
        op.Run();
        // A real loopback exchange: bounded by a short timeout, not by frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!op.Done)
        {
            Assert.True(DateTime.UtcNow < deadline, "the report was not answered");
            host.Step();
            Thread.Sleep(1);
        }
        return op;
    }
}
