namespace Services.Backend;

/// <summary>Deep-link handling.</summary>
public interface IDynamicLinks
{
    void Init(string appStoreId, string domain, string dynamicLinkDomain);
}
