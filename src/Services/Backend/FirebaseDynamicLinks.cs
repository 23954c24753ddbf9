namespace Services.Backend;

/// <summary>Deep-link handling, process-wide.</summary>
public static class FirebaseDynamicLinks
{
    public static void Init(string appStoreID, string domain, string dynamicLinkDomain) =>
        ServiceRegistry.Current.DynamicLinks.Init(appStoreID, domain, dynamicLinkDomain);
}
