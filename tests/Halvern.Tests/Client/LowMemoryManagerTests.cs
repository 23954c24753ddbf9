/*
 * Raises the engine's low-memory event and checks what LowMemoryManager leaves behind for each
 * warning: a release of unused assets, an analytics event and a crash-report record. A second test
 * checks that adding LoggingSettings lifts the log threshold to warnings. Analytics events are
 * caught through a static hook as a name with parameter names and kinds, which keeps the memory
 * figures themselves out of the comparison.
 */
using Engine.Core;
using Engine.Diagnostics;
using Halvern.Manager;
using Halvern.Tests.Services;

namespace Halvern.Tests.Client;

public sealed class LowMemoryManagerTests : IDisposable
{
    private readonly ServiceFixture services = new();
    private readonly List<string> events = new();

    public LowMemoryManagerTests()
    {
        PluginManager.analyticsEvent = (name, parameters) => events.Add(name + "(" + string.Join(",", parameters.Select(p => p.Name + ":" + p.Kind)) + ")");
        services.CrashReporter.SetCrashlyticsCollectionEnabled(true);
    }

    public void Dispose()
    {
        // Log.Enabled is static and outlives the test, so it is put back on here.
        Log.Enabled = true;
        services.Dispose();
    }

    [Fact]
    public void Two_warnings_release_assets_twice_and_report_twice()
    {
        var manager = new GameObject("LowMemoryManager").AddComponent<LowMemoryManager>();

        services.Host.Application.RaiseLowMemory();
        services.Host.Application.RaiseLowMemory();

        Assert.Equal(2, services.Host.Application.UnusedAssetReleases);
        Assert.Equal(new[] { "low_memory(system_memory:Integer,graphic_memory:Integer)", "low_memory(system_memory:Integer,graphic_memory:Integer)" }, events);
        Assert.Equal(2, ServiceFixture.Records(services.CrashReporter.FilePath).Count(r => r.GetProperty("name").GetString() == "Low memory Warning"));
        Assert.Equal("DontDestroyOnLoad", manager.gameObject.scene?.name);

        // A destroyed manager must no longer react: a handler left subscribed would turn the count
        // of 2 into 3.
        EngineObject.DestroyImmediate(manager.gameObject);
        services.Host.Application.RaiseLowMemory();
        Assert.Equal(2, services.Host.Application.UnusedAssetReleases);
    }

    [Fact]
    public void Logging_settings_switch_the_engine_chatter_off_and_keep_warnings()
    {
        Log.Enabled = true;

        new GameObject("LoggingSettings").AddComponent<LoggingSettings>();

        Assert.Equal(LogLevel.Warning, Log.MinimumLevel);
    }
}
