using Services.Attribution;
using Services.Backend;
using Services.Device;
using Services.Notifications;
using Services.SupportDesk;

namespace Services;

/// <summary>
/// The outside services the client uses, one instance each. The process-wide wrappers are thin over
/// <see cref="Current"/>, the engine host's set, which tests replace with their own and the desktop host builds over
/// the persistent data folder.
/// </summary>
public sealed class ServiceRegistry
{
    public ServiceRegistry(IBackendBootstrap bootstrap, IAuthentication authentication, IRemoteConfiguration remoteConfiguration,
        IAnalytics analytics, ICrashReporter crashReporter, IPushMessaging messaging, IDynamicLinks dynamicLinks,
        IAttribution attribution, ISupportDesk supportDesk, IDeviceSettings deviceSettings, ILocalNotificationPlugin notifications)
    {
        Notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
        Bootstrap = bootstrap ?? throw new ArgumentNullException(nameof(bootstrap));
        Authentication = authentication ?? throw new ArgumentNullException(nameof(authentication));
        RemoteConfiguration = remoteConfiguration ?? throw new ArgumentNullException(nameof(remoteConfiguration));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        CrashReporter = crashReporter ?? throw new ArgumentNullException(nameof(crashReporter));
        Messaging = messaging ?? throw new ArgumentNullException(nameof(messaging));
        DynamicLinks = dynamicLinks ?? throw new ArgumentNullException(nameof(dynamicLinks));
        Attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        SupportDesk = supportDesk ?? throw new ArgumentNullException(nameof(supportDesk));
        DeviceSettings = deviceSettings ?? throw new ArgumentNullException(nameof(deviceSettings));
    }

    /// <summary>
    /// The set in use; made of local stand-ins over the current persistent data folder on first use. Another set is
    /// another device: the wrappers start again from nothing over it.
    /// </summary>
    public static ServiceRegistry Current { get => ServicesState.Current.Registry; set => ServicesState.Current.Registry = value; }

    public IBackendBootstrap Bootstrap { get; }

    public IAuthentication Authentication { get; }

    public IRemoteConfiguration RemoteConfiguration { get; }

    public IAnalytics Analytics { get; }

    public ICrashReporter CrashReporter { get; }

    public IPushMessaging Messaging { get; }

    public IDynamicLinks DynamicLinks { get; }

    public IAttribution Attribution { get; }

    public ISupportDesk SupportDesk { get; }

    public IDeviceSettings DeviceSettings { get; }

    public ILocalNotificationPlugin Notifications { get; }

    /// <summary>
    /// Every service as a local stand-in keeping its device state under <paramref name="persistentFolder"/>; the users
    /// and their tokens belong to <paramref name="identity"/> (without one, every sign-in fails as not configured).
    /// </summary>
    public static ServiceRegistry CreateLocal(string persistentFolder, IBackendIdentity? identity = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        var bootstrap = new LocalBackendBootstrap();
        Func<bool> started = static () => FirebaseManager.Initialized;
        return new ServiceRegistry(bootstrap, new LocalAuthentication(persistentFolder, started, identity ?? new HttpBackendIdentity(null)),
            new LocalRemoteConfiguration(persistentFolder), new LocalAnalytics(persistentFolder),
            new LocalCrashReporter(persistentFolder), new LocalPushMessaging(persistentFolder), new LocalDynamicLinks(persistentFolder),
            new LocalAttribution(), new LocalSupportDesk(persistentFolder), new LocalDeviceSettings(persistentFolder), new LocalNotificationPlugin(persistentFolder));
    }
}
