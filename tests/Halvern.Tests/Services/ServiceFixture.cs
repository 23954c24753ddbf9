/*
 * Builds the environment shared by the service tests: a headless host, a registry of local
 * services over the host's persistent folder, and a recording log sink. The constructor makes that
 * registry the current one, which is how the static wrappers reach the same instances that the
 * tests inspect through the typed properties. Dispose removes the sink, then the host, and resets
 * the static settings.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Hosting;
using Halvern.Manager;
using Kestrune.Debugging;
using Services;
using Services.Attribution;
using Services.Backend;
using Services.Device;
using Services.SupportDesk;

namespace Halvern.Tests.Services;

/// <summary>A headless host with the local stand-in services over a fresh persistent folder; everything process-wide reset.</summary>
public sealed class ServiceFixture : IDisposable
{
    /// <summary>
    /// The host comes first because its folders supply the path for the registry. Statics are reset
    /// here as well as in Dispose, so state left by code that didn't use the fixture can't leak in.
    /// </summary>
    public ServiceFixture()
    {
        Host = new HeadlessHost();
        ResetStatics();
        Directory.CreateDirectory(Host.Folders.PersistentPath);
        Registry = ServiceRegistry.CreateLocal(Host.Folders.PersistentPath, global::TestSupport.TestLoginServer.Identity);
        ServiceRegistry.Current = Registry;
        Log.AddSink(Sink);
    }

    public HeadlessHost Host { get; }

    public ServiceRegistry Registry { get; }

    public RecordingLogSink Sink { get; } = new();

    public string Persistent => Host.Folders.PersistentPath;

    /// <summary>
    /// The registry exposes its services by general types; the casts in these properties reach the
    /// local ones' hooks and counters, and throw if the registry holds another kind.
    /// </summary>
    public LocalBackendBootstrap Bootstrap => (LocalBackendBootstrap)Registry.Bootstrap;

    public LocalAuthentication Authentication => (LocalAuthentication)Registry.Authentication;

    public LocalRemoteConfiguration Remote => (LocalRemoteConfiguration)Registry.RemoteConfiguration;

    public LocalAnalytics Analytics => (LocalAnalytics)Registry.Analytics;

    public LocalCrashReporter CrashReporter => (LocalCrashReporter)Registry.CrashReporter;

    public LocalPushMessaging Messaging => (LocalPushMessaging)Registry.Messaging;

    public LocalAttribution Attribution => (LocalAttribution)Registry.Attribution;

    public LocalSupportDesk SupportDesk => (LocalSupportDesk)Registry.SupportDesk;

    public LocalDeviceSettings DeviceSettings => (LocalDeviceSettings)Registry.DeviceSettings;

    /// <summary>The JSON records of a stand-in's file (empty when none was written).</summary>
    public static List<JsonElement> Records(string path) => File.Exists(path)
        ? File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList()
        : [];

    /// <summary>
    /// Replaces the whole file, so keys from an earlier call are gone unless they are written
    /// again.
    /// </summary>
    public void WriteRemoteConfig(string json)
    {
        Directory.CreateDirectory(Persistent);
        File.WriteAllText(Path.Combine(Persistent, LocalRemoteConfiguration.FileName), json);
    }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        DeploymentSettings.Reset();
        LoginAddress.Reset();
        DebugLogger.Reset();
    }
}
