/*
 * Checks the static DeviceSystem facade: safe area, insets, time, build data, packages, links,
 * volume and window size. A typical test creates a host, may assign a device to
 * DeviceSystem.Device, and reads the answer through the facade; without an assignment the desktop
 * device answers. The host comes first because a new host starts with the desktop device again.
 * Warnings and errors are observed through a recording sink on the global Log.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;
using Kestrune.Util;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Tests.Platform;

public sealed class SystemTests : IDisposable
{
    private readonly RecordingLogSink log = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the sink starts empty, and
    /// Dispose takes it off the static Log again; left on, it would keep collecting messages from
    /// later tests.
    /// </summary>
    public SystemTests() => Log.AddSink(log);

    public void Dispose() => Log.RemoveSink(log);

    [Fact]
    public void A_window_without_cut_outs_gives_the_whole_screen_as_safe_area()
    {
        using var host = new HeadlessHost(720, 1280);

        Assert.Equal(new Rect(0, 0, 720, 1280), DeviceSystem.GetScreenSafeArea());
    }

    [Fact]
    public void An_emulated_top_cut_out_of_the_window_is_measured_from_the_top_left()
    {
        using var host = new HeadlessHost(720, 1280);
        // The engine's safe area has its origin bottom-left: 90 pixels missing at the top, 20 at the left.
        host.Screen.SetSafeArea(new Rect(20, 0, 700, 1190));

        Assert.Equal(new Rect(20, 90, 700, 1190), DeviceSystem.GetScreenSafeArea());
    }

    [Fact]
    public void Insets_flip_between_the_portraits_and_stay_on_other_turns_with_a_warning()
    {
        using var host = new HeadlessHost();
        var device = new FakeDevice { Insets = new DeviceSystem.ScreenInset { top = 90, bottom = 10, left = 5, right = 0 } };
        DeviceSystem.Device = device;

        // On the 1080 x 1920 portrait screen, left 5 and right 0 leave a width of 1075, top 90 and
        // bottom 10 a height of 1820, and the corner lies at (5, 90).
        Assert.Equal(new Rect(5, 90, 1075, 1820), DeviceSystem.GetScreenSafeArea());
        device.Orientation = DeviceOrientation.PortraitUpsideDown;
        // Upside down, top swaps with bottom and left with right, so the corner moves to (0, 10)
        // while the size stays the same.
        Assert.Equal(new Rect(0, 10, 1075, 1820), DeviceSystem.GetScreenSafeArea());
        device.Orientation = DeviceOrientation.LandscapeLeft;
        // A turn to landscape keeps the last insets and logs a warning. The single measurement
        // counted at the end shows that turns are worked out from stored insets, without asking
        // the device again.
        Assert.Equal(new Rect(0, 10, 1075, 1820), DeviceSystem.GetScreenSafeArea());
        Assert.True(log.Contains(LogLevel.Warning, "Unsupported rotation from PortraitUpsideDown to LandscapeLeft"));
        Assert.Equal(1, device.MeasureCount);
    }

    /// <summary>
    /// The navigation bar's height is taken off only when the inset is at least as large: 30 is
    /// under 48 and stays 30, 48 becomes 0 and 100 becomes 52. The result is read back from the
    /// area's height, which is 1920 less the bottom inset that is left.
    /// </summary>
    [Theory]
    [InlineData(30f, 48f, 30f)]
    [InlineData(48f, 48f, 0f)]
    [InlineData(100f, 48f, 52f)]
    public void A_bottom_inset_at_least_the_navigation_bar_loses_its_height(float bottom, float navigationBar, float expectedBottom)
    {
        using var host = new HeadlessHost();
        DeviceSystem.Device = new FakeDevice { Insets = new DeviceSystem.ScreenInset { bottom = bottom }, NavigationBarHeight = navigationBar };

        var area = DeviceSystem.GetScreenSafeArea();

        Assert.Equal(1920f - expectedBottom, area.height);
    }

    /// <summary>
    /// Text that is empty, not JSON or not an object gives four zeros. Within an object each side
    /// is read by itself: a top of "x" counts as 0 while left still becomes 7.5, and absent sides
    /// are 0.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("not json", 0f, 0f, 0f, 0f)]
    [InlineData("[1,2]", 0f, 0f, 0f, 0f)]
    [InlineData("""{"top":1,"bottom":2,"left":3,"right":4}""", 1f, 2f, 3f, 4f)]
    [InlineData("""{"top":"x","left":7.5}""", 0f, 0f, 7.5f, 0f)]
    public void ScreenInset_FromString_never_fails(string text, float top, float bottom, float left, float right)
    {
        var inset = DeviceSystem.ScreenInset.FromString(text);

        Assert.Equal((top, bottom, left, right), (inset.top, inset.bottom, inset.left, inset.right));
    }

    [Fact]
    public void ScreenInset_ToString_lists_top_left_right_bottom()
    {
        var inset = new DeviceSystem.ScreenInset { top = 1, bottom = 2, left = 3, right = 4 };

        Assert.Equal("top 1, left 3, right 4, bottom 2", inset.ToString());
    }

    [Fact]
    public void Time_follows_the_real_time_clock_not_later_changes_of_the_calendar_clock()
    {
        var clock = new AdjustableClock { Utc = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc) };
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-tests-" + Guid.NewGuid().ToString("N"));
        using (var host = new EngineHost(clock, new RecordingRenderer(), new ScriptedInput(), new DataFolders(DataFolders.DefaultReadOnlyPath(), persistent)))
        {
            var first = DeviceSystem.Time;
            // The two clocks move in opposite directions, one second forward and three hours back,
            // so a Time that read the calendar clock again would fall by 10,800 instead of rising
            // by 1.
            clock.Seconds += 1;
            clock.Utc = clock.Utc.AddHours(-3);
            var second = DeviceSystem.Time;

            Assert.Equal((new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds, first, 6);
            Assert.Equal(1.0, second - first, 6);
        }
        if (Directory.Exists(persistent))
        {
            Directory.Delete(persistent, recursive: true);
        }
    }

    [Fact]
    public void Build_number_and_meta_data_come_from_the_shipped_build_file()
    {
        using var host = new HeadlessHost();

        Assert.Equal("1", DeviceSystem.GetBuildNumber());
        Assert.Equal("default", DeviceSystem.GetMetaData("bundlevariant"));
        Assert.Null(DeviceSystem.GetMetaData("no-such-key"));
        Assert.Contains("bundlevariant", DeviceSystem.GetMetaKeys());
    }

    [Fact]
    public void Meta_data_values_of_any_plain_type_read_as_text()
    {
        var build = BuildMetadata.Parse("""{ "versionCode": 42, "metaData": { "a": "x", "b": 3, "c": true } }""");

        Assert.Equal(42, build.VersionCode);
        Assert.Equal(new string?[] { "x", "3", "true" }, new[] { build.GetMetaData("a"), build.GetMetaData("b"), build.GetMetaData("c") });
    }

    /// <summary>
    /// Each row breaks one rule, and nothing is converted to fit: the string "12" is refused as a
    /// version although it holds digits, and a misspelt field is an error, not ignored. The message
    /// quotes the field and what was found, with a dotted path such as metaData.k for a nested
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{ \"versionCod\": 1 }", "unknown field \"versionCod\"")]
    [InlineData("{ \"versionCode\": -1 }", "\"versionCode\" is -1")]
    [InlineData("{ \"versionCode\": \"12\" }", "\"versionCode\" is \"12\"")]
    [InlineData("{ \"metaData\": [] }", "\"metaData\" is Array")]
    [InlineData("{ \"metaData\": { \"k\": {} } }", "\"metaData.k\" is Object")]
    [InlineData("{ \"versionCode\": 1", "not valid JSON")]
    [InlineData("[]", "the top level is Array")]
    public void A_malformed_build_file_is_refused_with_the_place(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => BuildMetadata.Parse(json));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_malformed_build_file_on_disk_is_reported_and_read_as_missing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, BuildMetadata.FileName), "{ \"metaData\": 5 }");

            // Where Parse throws, Load logs the error with the folder's label and the file name
            // and still returns an object, whose look-ups then give null.
            var build = BuildMetadata.Load(new DataFolder(folder, "read-only data folder", isReadOnly: true));

            Assert.Null(build.GetMetaData("bundlevariant"));
            Assert.True(log.Contains(LogLevel.Error, "read-only data folder/buildinfo.json: \"metaData\" is Number"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Package_queries_answer_false_when_missing_older_or_failing()
    {
        using var host = new HeadlessHost();
        var device = new FakeDevice();
        device.Packages["com.google.android.gms"] = 12451000;
        DeviceSystem.Device = device;

        Assert.True(DeviceSystem.IsPackageInstalled("com.google.android.gms"));
        Assert.True(DeviceSystem.IsPackageVersion("com.google.android.gms", 12451000));
        // The asked version is a minimum: the installed 12451000 satisfies itself, and one more
        // does not.
        Assert.False(DeviceSystem.IsPackageVersion("com.google.android.gms", 12451001));
        Assert.False(DeviceSystem.IsPackageVersion("not.installed", 1));
        Assert.False(DeviceSystem.IsPackageInstalled(""));
        // From here the device throws InvalidDataException for the same installed package, and the
        // facade answers false instead of passing the exception on.
        device.FailPackageQueries = true;
        Assert.False(DeviceSystem.IsPackageInstalled("com.google.android.gms"));
    }

    [Fact]
    public void On_the_desktop_only_the_application_itself_is_installed()
    {
        using var host = new HeadlessHost();

        Assert.True(DeviceSystem.IsPackageVersion(host.Application.identifier, 1));
        Assert.False(DeviceSystem.IsPackageInstalled("com.google.android.gms"));
    }

    [Fact]
    public void OpenStore_opens_the_store_page_of_the_application_identifier()
    {
        using var host = new HeadlessHost();
        var launcher = new RecordingLauncher();
        DeviceSystem.Device = new DesktopDevice(launcher);

        DeviceSystem.OpenStore();

        Assert.Equal("https://play.google.com/store/apps/details?id=" + host.Application.identifier, Assert.Single(launcher.Opened).AbsoluteUri);
    }

    /// <summary>
    /// A link ends at the first blank, which keeps " see you" out of the address. The http and
    /// https links are opened, while the file and javascript addresses are passed over and leave a
    /// warning instead.
    /// </summary>
    [Theory]
    [InlineData("Join me in battle! https://halvern.example/invite?code=7 see you", "https://halvern.example/invite?code=7")]
    [InlineData("http://127.0.0.1:8080/x", "http://127.0.0.1:8080/x")]
    [InlineData("no link at all", null)]
    [InlineData("file:///etc/passwd and javascript:alert(1)", null)]
    public void SendMessage_opens_the_first_web_link_of_the_message_and_nothing_else(string message, string? expected)
    {
        using var host = new HeadlessHost();
        var device = new FakeDevice();
        DeviceSystem.Device = device;

        DeviceSystem.SendMessage(message, "subject");

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, device.Launcher.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(expected is null, log.Contains(LogLevel.Warning, "Nothing to share on the desktop"));
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_link_is_refused()
    {
        using var host = new HeadlessHost();
        var device = new FakeDevice { Build = new BuildMetadata(1, storeUrl: "market://details?id={id}") };
        DeviceSystem.Device = device;

        DeviceSystem.OpenStore();

        Assert.Empty(device.Launcher.Opened);
        Assert.True(log.Contains(LogLevel.Error, "Cannot open the store page: \"market://details?id=com.example.game\""));
    }

    [Fact]
    public void The_desktop_system_volume_is_the_listener_volume_and_zero_while_paused()
    {
        using var host = new HeadlessHost();
        try
        {
            AudioListener.volume = 0.4f;
            Assert.Equal(0.4f, DeviceSystem.GetSystemVolume());
            AudioListener.pause = true;
            Assert.Equal(0f, DeviceSystem.GetSystemVolume());
        }
        finally
        {
            // AudioListener is static, so its volume and pause are put back even when an assertion
            // fails; otherwise later tests would start at 0.4 and paused.
            AudioListener.Reset();
        }
    }

    [Fact]
    public void HideSystemUI_turns_the_window_to_full_screen()
    {
        using var host = new HeadlessHost();

        DeviceSystem.HideSystemUI();

        Assert.True(host.Screen.fullScreen);
    }

    /// <summary>
    /// Sizes are judged after scaling by 160 / dpi: 540 x 960 at 240 dpi is 360 x 640 and 800 x 480
    /// at 240 dpi is about 533 x 320, both Normal, while 1024 x 600 at 160 dpi keeps its numbers
    /// and is Large.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 160f, DeviceSystem.ScreenSize.Small)]
    [InlineData(540, 960, 240f, DeviceSystem.ScreenSize.Normal)]
    [InlineData(1280, 800, 160f, DeviceSystem.ScreenSize.XLarge)]
    [InlineData(800, 480, 240f, DeviceSystem.ScreenSize.Normal)]
    [InlineData(1024, 600, 160f, DeviceSystem.ScreenSize.Large)]
    public void The_window_size_class_follows_density_independent_pixels(int width, int height, float dpi, DeviceSystem.ScreenSize expected)
    {
        using var host = new HeadlessHost(width, height);
        host.Screen.dpi = dpi;

        Assert.Equal(expected, DeviceSystem.GetScreenSize());
    }

    [Fact]
    public void A_new_host_starts_with_the_desktop_device_again()
    {
        // Device is static, so the fake assigned under the first host would reach the second one
        // if nothing put it back. Other tests count on this and assign a fake without restoring
        // it.
        using (var first = new HeadlessHost())
        {
            DeviceSystem.Device = new FakeDevice();
        }
        using var second = new HeadlessHost();

        Assert.IsType<DesktopDevice>(DeviceSystem.Device);
    }

    private sealed class AdjustableClock : IClock
    {
        public double Seconds { get; set; }

        public DateTime Utc { get; set; }

        public DateTime UtcNow => Utc;
    }
}
