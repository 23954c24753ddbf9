namespace Services.SupportDesk.Internal;

/// <summary>The support desk's core: start, identity and push registration. The base does nothing.</summary>
public class Impl
{
    public static Impl Make() => new DesktopImpl(ServiceRegistry.Current.SupportDesk);

    public virtual void Init(string url, string appId, string clientId)
    {
    }

    public virtual void SetAnonymous(string userId)
    {
    }

    public virtual void SetIdentity(string userId)
    {
    }

    public virtual void RegisterDevice(string token)
    {
    }
}
