/*
 * Passes the desk's start, identity and push token from Zendesk to the device's ISupportDesk,
 * folding the two identity calls into one with a flag.
 */
using Engine.Diagnostics;

namespace Services.SupportDesk.Internal;

/// <summary>The desktop's support-desk core, over the device's support desk.</summary>
public sealed class DesktopImpl(ISupportDesk desk) : Impl
{
    private readonly ISupportDesk desk = desk ?? throw new ArgumentNullException(nameof(desk));

    /// <summary>
    /// Zendesk.Init calls this before setting the identity, and LocalSupportDesk keeps the url for
    /// its help pages.
    /// </summary>
    public override void Init(string url, string appId, string clientId)
    {
        Log.Info("Init Zendesk");
        desk.Init(url, appId, clientId);
    }

    public override void SetAnonymous(string userId)
    {
        Log.Info("SetAnonymous Identity");
        desk.SetIdentity(userId, anonymous: true);
    }

    public override void SetIdentity(string userId) => desk.SetIdentity(userId, anonymous: false);

    public override void RegisterDevice(string token) => desk.RegisterDevice(token);
}
